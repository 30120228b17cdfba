/*
 * Animates what ArtGalleryScene registers in its lists, working each value out from the clock in
 * Update. Only the sale bursts need memory between frames: lastPhase holds the previous phase of
 * each sale.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>Keeps the gallery moving: sales that fill their bars and burst, repairs that fill, ripples on the carpets and lanes, a sign that flashes.</summary>
public sealed class GalleryLife : Behaviour
{
    public readonly List<(SaleBurst burst, WorldProgressBar bar, FloatingCash cash, Transform at, float offset)> sales = new();
    public readonly List<(WorldProgressBar bar, float offset)> repairs = new();
    public readonly List<Material> carpets = new();
    public readonly List<Material> flashing = new();
    public CharacterGenerator? people;

    public const float SaleTime = 3.2f, RepairTime = 5f;
    readonly float[] lastPhase = new float[16];

    public override void Update()
    {
        float now = Time.time;
        for (int i = 0; i < sales.Count; i++)
        {
            var (burst, bar, cash, at, offset) = sales[i];
            float phase = ((now + offset) % SaleTime) / SaleTime;
            bar.fillAmount = phase;
            if (i < lastPhase.Length)
            {
                // The phase only drops when a cycle wraps, so this fires once per sale. With
                // offset 0.9 that first happens at 2.3 seconds. Sales beyond the 16 slots would
                // fill their bars without bursting.
                if (phase < lastPhase[i])
                {
                    burst.Play();
                    cash.Show(at.position + new Vector3(0, 3.2f, 0));
                }
                lastPhase[i] = phase;
            }
        }
        foreach (var (bar, offset) in repairs) bar.fillAmount = ((now + offset) % RepairTime) / RepairTime;
        for (int i = 0; i < carpets.Count; i++)
        {
            // The radius grows from 0 to 1 in 0.6 seconds, then stays 0 for the remaining 1.6 of
            // the 2.2 second cycle.
            float t = ((now + i * 0.37f) % 2.2f) / 0.6f;
            carpets[i].SetVector("_Position", new Vector4(0.15f + 0.1f * (i % 4), 0, 0, 0));
            carpets[i].SetFloat("_Radius", t <= 1f ? t : 0f);
        }
        float flash = (now % 1f) < 0.5f ? 1f : 0f;
        foreach (var m in flashing) m.SetFloat("_Emission", flash);
    }
}
