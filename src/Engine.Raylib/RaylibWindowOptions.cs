namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>How the desktop window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The smallest window the interface is laid out for; the player cannot drag it smaller.</summary>
    public const int MinimumWidth = 1024, MinimumHeight = 600;
    /// <summary>Where the window's top-left corner goes; the system places it when not given.</summary>
    public (int x, int y)? Position { get; init; }
    public bool FullScreen { get; init; }
    public string Title { get; init; } = "Glintwhistle Motors";
    /// <summary>
    /// The window's icon: RGBA pixels, <c>size</c> square, rows from the top; none keeps the
    /// system's. It may still be being made while the window opens: the window takes it as soon
    /// as it is done (at the latest, at the first frame's input that finds it done).
    /// </summary>
    public Task<(int size, byte[] rgba)>? Icon { get; init; }
    /// <summary>Waits for the monitor's refresh; off when measuring frame times.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>4× multisampling for smooth edges. Off by default: on software GL it halves the frame rate.</summary>
    public bool Msaa { get; init; }
    /// <summary>
    /// Draws opaque untextured lit meshes welded under the faceted shader (see <c>FacetedMeshes</c>):
    /// a third fewer vertices in a busy city, but on this machine's software rasteriser the frame came
    /// out a few per cent slower and it allocates as meshes are first welded, so it is off unless asked for.
    /// </summary>
    public bool WeldFlatFaces { get; init; }
    public string FontPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "data", "fonts", "DejaVuSans.ttf");
}
