using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// Celebrates what the city reports (<see cref="CityContext.Celebrated"/>): a level milestone, a
/// purchase or a new point gets a short fanfare and a big burst of coins and confetti, over the
/// point it happened to or, for a purchase, in the middle of the view. When the player has asked
/// for reduced motion the fanfare plays without the burst.
/// </summary>
public sealed class CityCelebration : GameBehaviour
{
    /// <summary>How much larger than a sale's the celebration's burst is.</summary>
    public const float BurstScale = 1.7f;
    /// <summary>Celebrations closer together than this share one burst and one fanfare.</summary>
    public const float MinimumGap = 0.4f;

    public CityContext? context;

    SaleBurst? burst;
    float lastAt = float.NegativeInfinity;

    /// <summary>Celebrations played since the scene began, and of those the ones with a burst.</summary>
    public int Played { get; private set; }
    public int Bursts { get; private set; }
    public SaleBurst? Burst => burst;

    /// <summary>The player's choice of less motion (the settings' accessibility page): then the fanfare plays without its burst.</summary>
    public static bool MotionReduced() => AccessibilitySettings.ReducedMotion;

    protected override void Awake()
    {
        var go = GameObject.Create("Celebration Burst", transform);
        go.transform.localScale = new Vector3(BurstScale);
        burst = go.AddComponent<SaleBurst>();
        if (context != null) context.Celebrated += Celebrate;
    }

    protected override void OnDestroy()
    {
        if (context != null) context.Celebrated -= Celebrate;
    }

    void Celebrate(Celebration celebration)
    {
        float now = Time.unscaledTime;
        if (now - lastAt < MinimumGap) return;
        lastAt = now;
        Played++;
        this.Session.Sound.PlayCelebrationSound();
        if (MotionReduced() || burst == null) return;
        if ((celebration.At ?? MiddleOfView()) is not { } at) return;
        burst.transform.position = at + new Vector3(0f, 0.5f, 0f);
        burst.Play();
        Bursts++;
    }

    // Where the middle of the screen meets the ground.
    static Vector3? MiddleOfView()
    {
        var camera = CameraController.MainCamera;
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f));
        if (MathF.Abs(ray.direction.Y) < 1e-4f) return null;
        float t = -ray.origin.Y / ray.direction.Y;
        return t > 0f ? ray.origin + ray.direction * t : null;
    }
}
