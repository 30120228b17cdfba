namespace Glintwhistle.Game;

/// <summary>Where the designer data ships: the "data" folder beside the game's binaries.</summary>
public static class DataFolder
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "data");

    public static string File(string name) => Path.Combine(Root, name);
}
