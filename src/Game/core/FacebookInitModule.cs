namespace Glintwhistle.Game.Core;

/// <summary>The start-up module for the social network, which the desktop game goes without.</summary>
public sealed class FacebookInitModule : AbsentServiceModule
{
    public FacebookInitModule() => moduleName = "Facebook Manager";
}
