/*
 * Builds the meshes for people from coloured boxes, beams and a few rounder shapes, with colours
 * passed to the shapes so that all parts can share one material. PeoplePools calls each method
 * while creating its pools and turns every returned mesh into a template. Pools pick variants
 * independently, so any head, top, trousers and shoes for one sex must fit together. That fit
 * rests on heights and offsets repeated between methods. Nothing is cached here: each call builds
 * new meshes.
 */
using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The interchangeable pieces people are made of, each modelled in the body's own space (feet on
/// the ground at the pivot, facing +z, about 1.75 tall) so a part put on at local zero fits. The
/// bare body carries the skin (face, neck, hands) and the eyes; hair, accessory, top, trousers and
/// shoes come in a few variants per sex.
/// </summary>
public static class PeopleParts
{
    /// <summary>
    /// PeoplePools makes one body template per entry, so adding a tone adds a body variant and
    /// changes the weights of the others.
    /// </summary>
    public static readonly Color[] SkinTones = { new(0.96f, 0.8f, 0.66f), new(0.8f, 0.58f, 0.4f), new(0.46f, 0.3f, 0.2f) };
    static readonly Color[] Hair = { new(0.16f, 0.11f, 0.07f), new(0.52f, 0.32f, 0.14f), new(0.9f, 0.74f, 0.4f), new(0.08f, 0.08f, 0.09f) };
    static readonly Color[] Tops = { new(0.86f, 0.24f, 0.22f), new(0.2f, 0.5f, 0.82f), new(0.3f, 0.66f, 0.38f), new(0.95f, 0.72f, 0.2f), new(0.6f, 0.36f, 0.72f) };
    static readonly Color[] Trousers = { new(0.2f, 0.26f, 0.42f), new(0.28f, 0.28f, 0.3f), new(0.62f, 0.52f, 0.38f) };
    static readonly Color Eye = new(0.08f, 0.08f, 0.1f);
    static readonly Color Sole = new(0.12f, 0.12f, 0.13f);
    static readonly Color Uniform = new(0.12f, 0.26f, 0.52f);
    static readonly Color Gold = new(1f, 0.78f, 0.25f);

    /// <summary>
    /// Centre of the head box, which spans 1.46 to 1.74. Hair, eyes, glasses and cap are placed
    /// relative to it, but the neck, the torso and the bag's strap use fixed heights, so changing
    /// this alone pulls the head off the neck.
    /// </summary>
    const float HeadY = 1.6f;

    public static Mesh Skin(Color tone)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, HeadY, 0), new Vector3(0.26f, 0.28f, 0.26f), tone);
        b.AddBox(new Vector3(0, 1.45f, 0), new Vector3(0.1f, 0.08f, 0.1f), tone);
        // The hands sit at x 0.28, just under the point where the sleeves in Top end (y 0.97), so
        // the two must be moved together.
        foreach (var s in new[] { -1f, 1f }) b.AddBox(new Vector3(s * 0.28f, 0.9f, 0.02f), new Vector3(0.09f, 0.11f, 0.1f), tone);
        return b.ToMesh("skin");
    }

    public static Mesh Eyes()
    {
        var b = new MeshBuilder();
        // The face ends at z 0.13 and the eyes reach 0.136, just proud of it; the glasses start at
        // 0.133 and reach 0.143, so they cover the eyes.
        foreach (var s in new[] { -1f, 1f }) b.AddBox(new Vector3(s * 0.06f, HeadY + 0.02f, 0.131f), new Vector3(0.04f, 0.05f, 0.01f), Eye);
        return b.ToMesh("eyes");
    }

    public static Mesh[] Heads(bool female)
    {
        var list = new List<Mesh>();
        for (int v = 0; v < 3; v++)
        {
            var b = new MeshBuilder();
            // Shifting women by one gives men colours 0, 1, 2 and women 1, 2, 3.
            var hair = Hair[(v + (female ? 1 : 0)) % Hair.Length];
            if (!female)
            {
                // Hair thickens with the variant, 0.06, 0.09, then 0.12, around a fixed centre, so
                // the tallest tops out at 1.79, still under the cap's 1.81.
                b.AddBox(new Vector3(0, HeadY + 0.13f, -0.01f), new Vector3(0.28f, 0.06f + 0.03f * v, 0.28f), hair);
                b.AddBox(new Vector3(0, HeadY + 0.04f, -0.12f), new Vector3(0.28f, 0.16f, 0.05f), hair);
                // Only the third man gets a beard, standing 0.01 in front of the face.
                if (v == 2) b.AddBox(new Vector3(0, HeadY - 0.1f, 0.12f), new Vector3(0.24f, 0.1f, 0.04f), hair);
            }
            else
            {
                b.AddBox(new Vector3(0, HeadY + 0.13f, -0.01f), new Vector3(0.3f, 0.08f, 0.3f), hair);
                // The first woman's back hair hangs from 1.74 down to 1.30, past the neck; the
                // others' stops at 1.48, leaving room for a bun or a ponytail.
                b.AddBox(new Vector3(0, HeadY - (v == 0 ? 0.08f : 0.0f), -0.13f), new Vector3(0.3f, v == 0 ? 0.44f : 0.24f, 0.06f), hair);
                foreach (var s in new[] { -1f, 1f }) b.AddBox(new Vector3(s * 0.145f, HeadY, -0.02f), new Vector3(0.03f, 0.24f, 0.22f), hair);
                if (v == 1) b.AddSphere(new Vector3(0, HeadY + 0.2f, -0.1f), 0.09f, 4, 8, hair);
                if (v == 2) Beam(b, new Vector3(0, HeadY + 0.05f, -0.16f), new Vector3(0, HeadY - 0.25f, -0.22f), 0.08f, hair);
            }
            list.Add(b.ToMesh(female ? $"female head {v + 1}" : $"male head {v + 1}"));
        }
        return list.ToArray();
    }

    public static Mesh[] Accessories(bool female)
    {
        var glasses = new MeshBuilder();
        foreach (var s in new[] { -1f, 1f }) glasses.AddBox(new Vector3(s * 0.065f, HeadY + 0.02f, 0.138f), new Vector3(0.09f, 0.06f, 0.01f), Eye);
        glasses.AddBox(new Vector3(0, HeadY + 0.035f, 0.138f), new Vector3(0.26f, 0.015f, 0.01f), Eye);
        var second = new MeshBuilder();
        if (female)
        {
            // A shoulder bag hanging at the hip.
            second.AddBox(new Vector3(0.3f, 0.95f, -0.02f), new Vector3(0.08f, 0.22f, 0.26f), new Color(0.55f, 0.22f, 0.3f));
            // The strap starts at the bag's top edge, 0.95 + 0.11 = 1.06, and crosses to the
            // opposite shoulder at the top of the torso.
            Beam(second, new Vector3(0.3f, 1.06f, 0f), new Vector3(-0.16f, 1.44f, 0f), 0.025f, new Color(0.45f, 0.18f, 0.25f));
        }
        else
        {
            // A cap with a peak.
            second.AddBox(new Vector3(0, HeadY + 0.16f, 0), new Vector3(0.29f, 0.1f, 0.29f), new Color(0.75f, 0.2f, 0.18f));
            second.AddBox(new Vector3(0, HeadY + 0.12f, 0.2f), new Vector3(0.26f, 0.02f, 0.14f), new Color(0.75f, 0.2f, 0.18f));
        }
        string who = female ? "female" : "male";
        return new[] { glasses.ToMesh($"{who} glasses"), second.ToMesh($"{who} {(female ? "bag" : "cap")}") };
    }

    /// <summary>Three tops for women or men in the colours of <paramref name="palette"/> (the game's own when null).</summary>
    public static Mesh[] TopsFor(bool female, Color[]? palette = null)
    {
        // An empty palette falls back like a null one, since the modulo below would otherwise
        // divide by zero.
        var tops = palette is { Length: > 0 } ? palette : Tops;
        var list = new List<Mesh>();
        // Steps of two spread the colours: with five, men get 0, 2, 4 and women 1, 3, 0. Shorter
        // palettes repeat; with two, men get only the first and women only the second.
        for (int v = 0; v < 3; v++)
            list.Add(Top(tops[(v * 2 + (female ? 1 : 0)) % tops.Length], female, $"{(female ? "female" : "male")} top {v + 1}", false));
        return list.ToArray();
    }

    /// <summary>The salespeople's blazer with a gold name badge, one cut for everyone.</summary>
    public static Mesh SalespersonTop() => Top(Uniform, female: false, "salesperson top", uniform: true);

    static Mesh Top(Color colour, bool female, string name, bool uniform)
    {
        var b = new MeshBuilder();
        var hip = new Vector2(0f, 0.92f);
        float shoulder = female ? 0.19f : 0.22f, waist = female ? 0.15f : 0.19f;
        // Width blends from waist at 0.92 to shoulder at 1.44; 0.52 is that height difference, so
        // it must change with the outline. Halfway up, at 1.18, a man's value is 0.205.
        Extrude(b, new[] { new Vector2(-0.11f, 0.92f), new Vector2(0.11f, 0.92f), new Vector2(0.12f, 1.44f), new Vector2(-0.12f, 1.44f) },
            p => Mathf.Lerp(waist, shoulder, (p.Y - hip.Y) / 0.52f), colour);
        foreach (var s in new[] { -1f, 1f })
            Beam(b, new Vector3(s * (shoulder + 0.05f), 1.4f, 0), new Vector3(s * 0.28f, 0.97f, 0.02f), 0.1f, colour);
        if (uniform)
        {
            // Shirt, tie and badge end at z 0.122, 0.129 and 0.126, so the tie shows in front of
            // the shirt; the badge sits to one side of both.
            b.AddBox(new Vector3(0, 1.3f, 0.117f), new Vector3(0.1f, 0.26f, 0.01f), Color.white);
            b.AddBox(new Vector3(0, 1.25f, 0.124f), new Vector3(0.04f, 0.2f, 0.01f), new Color(0.75f, 0.12f, 0.12f));
            b.AddBox(new Vector3(0.11f, 1.32f, 0.121f), new Vector3(0.07f, 0.04f, 0.01f), Gold);
        }
        return b.ToMesh(name);
    }

    public static Mesh[] Pants(bool female)
    {
        var list = new List<Mesh>();
        for (int v = 0; v < 2; v++)
        {
            var b = new MeshBuilder();
            // Men use colours 0 and 1. Women's first pair uses 2; their second variant is a skirt
            // with its own colours.
            var c = Trousers[(v + (female ? 2 : 0)) % Trousers.Length];
            if (female && v == 1)
            {
                b.AddCylinder(new Vector3(0, 0.74f, 0), 0.24f, 0.16f, 0.36f, 8, new Color(0.7f, 0.22f, 0.4f));
                // The legs reach 0.57, just inside the skirt's lower edge at 0.56, so no gap
                // shows.
                foreach (var s in new[] { -1f, 1f }) b.AddBox(new Vector3(s * 0.08f, 0.32f, 0), new Vector3(0.1f, 0.5f, 0.1f), new Color(0.2f, 0.18f, 0.2f));
            }
            else
            {
                b.AddBox(new Vector3(0, 0.88f, 0), new Vector3(female ? 0.3f : 0.36f, 0.14f, 0.22f), c);
                // Each leg runs from 0.10, the top of the shoes, to 0.84, overlapping the hip box
                // that starts at 0.81.
                foreach (var s in new[] { -1f, 1f }) b.AddBox(new Vector3(s * 0.09f, 0.47f, 0), new Vector3(0.15f, 0.74f, 0.16f), c);
            }
            list.Add(b.ToMesh($"{(female ? "female" : "male")} pants {v + 1}"));
        }
        return list.ToArray();
    }

    public static Mesh[] Shoes(bool female)
    {
        var list = new List<Mesh>();
        // Holds one colour per variant, so raising the loop's count needs more entries here.
        var colours = female ? new[] { new Color(0.7f, 0.1f, 0.15f), new Color(0.95f, 0.95f, 0.95f) } : new[] { new Color(0.3f, 0.18f, 0.1f), Sole };
        for (int v = 0; v < 2; v++)
        {
            var b = new MeshBuilder();
            // The shoes span 0 to 0.10, resting on the ground at the pivot, and are shifted
            // towards +z so the toes point forward.
            foreach (var s in new[] { -1f, 1f }) b.AddBox(new Vector3(s * 0.09f, 0.05f, 0.03f), new Vector3(0.13f, 0.1f, 0.24f), colours[v]);
            list.Add(b.ToMesh($"{(female ? "female" : "male")} shoes {v + 1}"));
        }
        return list.ToArray();
    }
}
