namespace Glintwhistle.Engine;

/// <summary>
/// Marks a component that receives UI events. The event system looks for a handler on the
/// object under the pointer and then up its parents, and calls every component of the first
/// object that has one; components that are switched off are passed over.
/// </summary>
public interface IEventSystemHandler { }
