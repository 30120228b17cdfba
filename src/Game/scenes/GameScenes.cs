using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>Every scene the game can load, by name.</summary>
public static class GameScenes
{
    public const string Showcase = "Showcase";
    public const string BenchMeshes = "BenchMeshes";
    public const string ArtGallery = "ArtGallery";
    public const string ArtGalleryService = "ArtGalleryService";

    /// <summary>The scene the desktop program opens when none is asked for.</summary>
    public const string FirstScene = Showcase;

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Showcase, _ => ShowcaseScene.Build());
        scenes.Register(BenchMeshes, _ => BenchMeshesScene.Build());
        scenes.Register(ArtGallery, _ => ArtGalleryScene.Build(service: false));
        scenes.Register(ArtGalleryService, _ => ArtGalleryScene.Build(service: true));
    }
}
