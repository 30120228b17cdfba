namespace Glintwhistle.Engine;

/// <summary>What a camera does to the picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills the screen with the background colour.</summary>
    SolidColor,
    /// <summary>Draws over what earlier cameras drew.</summary>
    Nothing,
}
