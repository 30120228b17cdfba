namespace Glintwhistle.Game;

/// <summary>
/// Where the designer data ships: the "data" folder beside the game's binaries. Every file of it
/// is found through here and read through <see cref="DataFile"/>.
/// </summary>
public static class DataFolder
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The full path of <paramref name="name"/>, a path relative to the data folder such as "roads/service_road.json".</summary>
    public static string File(string name) => Path.Combine(Root, name);
}
