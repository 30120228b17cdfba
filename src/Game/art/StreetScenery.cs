/*
 * Builds the meshes of a city street and sets them out in rows. Street is the main path: it walks
 * along x placing buildings, lays one pavement under their fronts, then puts trees or benches and
 * lamps on it, each through Place. Building, Tree, LampPost, Bench, Crossing and Pavement return a
 * mesh and leave the scene untouched. Looks come from seeded generators, so the order of the
 * random draws is part of the result: an added or moved draw changes what follows it.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Scenes;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The city around the showroom: blocks of flats and offices in the city's style (heights, roofs,
/// windows and paint from its dressing), trees, lamp posts, benches and road markings. Built once
/// per scene under one root and merged by the static batcher, so a whole street costs a draw call or two.
/// </summary>
public static class StreetScenery
{
    static readonly Color Trunk = new(0.42f, 0.28f, 0.16f);
    static readonly Color Iron = new(0.18f, 0.2f, 0.22f);
    static readonly Color Kerb = new(0.7f, 0.7f, 0.72f);
    static readonly Color Lit = new(1f, 0.88f, 0.56f);

    /// <summary>A block <paramref name="width"/> × <paramref name="depth"/> of <paramref name="floors"/> storeys, front facing −z, pivot at its foot.</summary>
    public static Mesh Building(float width, float depth, int floors, int seed, CityDressing.BuildingStyle style)
    {
        // One generator serves paint, then roof, then windows, so equal arguments give an equal
        // building. The palette needs at least one colour, or the pick below fails.
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var facade = style.palette[rng.Next(style.palette.Length)];
        // Each storey is 3 high on top of a base of 1, so 4 floors make 13.
        float storey = 3f, h = floors * storey + 1f;
        // Under six floors a tiered style gets a single box, and lower equals h.
        bool tiered = style.roof == "tiered" && floors >= 6;
        // The lowest tier takes about 60% of the floors, rounded to whole storeys so window rows
        // fit it. With 10 floors that is 6 storeys: lower = 19 and h = 31, and the second step
        // falls at mid = 26.2.
        float lower = tiered ? MathF.Round(floors * 0.6f) * storey + 1f : h;
        b.AddBox(new Vector3(0, lower / 2f, 0), new Vector3(width, lower, depth), facade);
        if (tiered)
        {
            // Set-backs: the upper floors step in twice, a crown on the last.
            float mid = lower + (h - lower) * 0.6f;
            // Moved towards +z as well as narrowed, so the front steps in more than the back: at
            // depth 9 the front retreats from -4.5 to -2.43, the back from 4.5 to 3.87.
            b.AddBox(new Vector3(0, (lower + mid) / 2f, depth * 0.08f), new Vector3(width * 0.72f, mid - lower, depth * 0.7f), facade);
            b.AddBox(new Vector3(0, (mid + h) / 2f, depth * 0.12f), new Vector3(width * 0.46f, h - mid, depth * 0.45f), Shade(facade, 1.06f));
            b.AddBox(new Vector3(0, h + 1f, depth * 0.12f), new Vector3(width * 0.2f, 2f, depth * 0.2f), style.roofColour);
        }
        b.AddBox(new Vector3(0, 0.5f, -depth / 2f - 0.02f), new Vector3(width, 1f, 0.04f), Shade(facade, 0.7f));
        Roof(b, style, width, depth, h, lower, rng);
        // Turns the lowest tier's height back into storeys, (19 - 1) / 3 = 6 for ten floors, so no
        // panes hang in the air before the set-backs.
        Windows(b, style, width, depth, floors, tiered ? (int)((lower - 1f) / storey) : floors, storey, rng);
        return b.ToMesh("building");
    }

    static void Roof(MeshBuilder b, CityDressing.BuildingStyle style, float width, float depth, float h, float lower, Random rng)
    {
        // Half sizes with 0.15 added, so the roof overhangs the walls on all four sides.
        float hw = width / 2f + 0.15f, hd = depth / 2f + 0.15f;
        switch (style.roof)
        {
            case "gable":
                // The profile is given as z, y pairs and drawn out along x by the half width, so
                // the ridge runs parallel to the street. At depth 9 it rises 2.88 above the walls.
                Extrude(b, P(-hd, h, hd, h, 0f, h + depth * 0.32f), hw, style.roofColour);
                break;
            case "mansard":
                Extrude(b, P(-hd, h, hd, h, hd - 1.1f, h + 2.4f, -hd + 1.1f, h + 2.4f), hw, style.roofColour, Shade(style.roofColour, 0.85f));
                // Dormers start 1.6 from the left edge and stop 1 short of the right: a width of
                // 10 gives three, at -3.4, -0.8 and 1.8. The slope has moved back about 0.5 at
                // their middle height while their fronts are 0.15 in, so they stick out of it.
                for (float x = -width / 2f + 1.6f; x < width / 2f - 1f; x += 2.6f)
                    b.AddBox(new Vector3(x, h + 1.1f, -hd + 0.45f), new Vector3(0.8f, 1f, 0.6f), style.window);
                break;
            case "tiered":
                // Uses lower, not h: the slab makes a ledge round the foot of the set-backs, whose
                // crown Building has already added. When there are no set-backs the two heights
                // agree and this is a plain flat roof.
                b.AddBox(new Vector3(0, lower + 0.15f, 0), new Vector3(width + 0.3f, 0.3f, depth + 0.3f), style.roofColour);
                break;
            // Roof names without a case of their own end here as flat roofs. This is the one
            // branch that draws from rng, for a rooftop box on about half of them, so the roof
            // style also shifts the window draws.
            default:
                b.AddBox(new Vector3(0, h + 0.15f, 0), new Vector3(width + 0.3f, 0.3f, depth + 0.3f), style.roofColour);
                if (rng.NextDouble() < 0.5)
                    b.AddBox(new Vector3(width * 0.2f, h + 0.9f, depth * 0.1f), new Vector3(1.6f, 1.2f, 1.6f), style.roofColour);
                break;
        }
    }

    static void Windows(MeshBuilder b, CityDressing.BuildingStyle style, float width, float depth, int floors, int frontFloors, float storey, Random rng)
    {
        // Centres the 0.05 thick panes 0.03 before the wall, so glass and wall don't share a plane
        // and flicker.
        float face = -depth / 2f - 0.03f;
        if (style.windows == "bands")
        {
            // One glazed band per storey across the front and down the side.
            for (int f = 0; f < frontFloors; f++)
            {
                float y = 1f + f * storey + 1.5f;
                // One draw per storey, so the front band and the side band light up together.
                var glass = rng.NextDouble() < style.litShare ? Lit : style.window;
                b.AddBox(new Vector3(0, y, face), new Vector3(width - 0.8f, 1.2f, 0.05f), glass);
                b.AddBox(new Vector3(-width / 2f - 0.03f, y, 0), new Vector3(0.05f, 1.2f, depth - 0.8f), glass);
            }
            return;
        }
        bool tall = style.windows == "tall";
        float pitch = tall ? 1.7f : 2.4f;
        var size = tall ? new Vector2(0.8f, 2.2f) : new Vector2(1.3f, 1.6f);
        // Whole columns that fit at this pitch, at least one: a width of 6.6 gives 2 ordinary
        // columns or 3 tall ones.
        int columns = Math.Max(1, (int)(width / pitch));
        for (int f = 0; f < frontFloors; f++)
            for (int c = 0; c < columns; c++)
            {
                // Shares the full width evenly, so rounding down the count widens the spacing and
                // leaves no bare strip at one end. Two columns on 6.6 sit at -1.65 and 1.65.
                float x = -width / 2f + (c + 0.5f) * width / columns;
                float y = 1f + f * storey + 1.5f;
                var glass = rng.NextDouble() < style.litShare ? Lit : style.window;
                b.AddBox(new Vector3(x, y, face), new Vector3(size.X, size.Y, 0.05f), glass);
                // Tall windows above the ground floor get an iron ledge just under the pane.
                if (tall && f > 0) b.AddBox(new Vector3(x, y - size.Y / 2f - 0.1f, face - 0.12f), new Vector3(size.X + 0.3f, 0.1f, 0.3f), Iron);
                // The -x wall borrows every second column on odd floors, with the front pane's
                // glass and no draw of its own. The column's share of the width becomes its share
                // of the depth, and the pane's width lies along z.
                if (c % 2 == 0 && f % 2 == 1) b.AddBox(new Vector3(-width / 2f - 0.03f, y, -depth / 2f + (c + 0.5f) * depth / columns), new Vector3(0.05f, size.Y, size.X), glass);
            }
    }

    public static Mesh Tree(string kind, Color[] leavesPalette, int variant)
    {
        var b = new MeshBuilder();
        // Wraps the variant round the palette, so 5 with three colours takes the third. In a palm
        // it also turns the crown.
        var leaves = leavesPalette[Math.Abs(variant) % leavesPalette.Length];
        switch (kind)
        {
            case "palm":
                // A curved trunk of leaning drums and a crown of drooping fronds.
                var top = Vector3.Zero;
                for (int i = 0; i < 5; i++)
                {
                    // Each drum leans further than the one below, 0.048 more in x each time, which
                    // bends the trunk: the top ends 0.48 aside and 4.75 up. Beams run end to end,
                    // so the crown starts exactly where the trunk stops.
                    var next = top + new Vector3(0.12f * i * 0.4f, 0.95f, 0f);
                    Beam(b, top, next, 0.28f - i * 0.03f, Shade(Trunk, 1.1f + 0.06f * (i % 2)));
                    top = next;
                }
                for (int i = 0; i < 7; i++)
                {
                    // Seven fronds evenly round the circle, turned by variant radians. Each is two
                    // beams meeting 1.3 out, the first rising 0.25 and the second dropping below
                    // the trunk's top.
                    float a = i * MathF.Tau / 7f + variant;
                    var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    Beam(b, top, top + dir * 1.3f + new Vector3(0, 0.25f, 0), 0.22f, leaves);
                    Beam(b, top + dir * 1.3f + new Vector3(0, 0.25f, 0), top + dir * 2.2f - new Vector3(0, 0.5f, 0), 0.18f, Shade(leaves, 0.9f));
                }
                break;
            case "cone":
                b.AddCylinder(new Vector3(0, 0.9f, 0), 0.16f, 0.12f, 1.8f, 6, Trunk);
                b.AddCone(new Vector3(0, 2.6f, 0), 1.2f, 2.2f, 8, leaves);
                b.AddCone(new Vector3(0, 3.6f, 0), 0.85f, 1.6f, 8, Shade(leaves, 1.1f));
                break;
            case "blossom":
                b.AddCylinder(new Vector3(0, 0.8f, 0), 0.14f, 0.1f, 1.6f, 6, Shade(Trunk, 0.8f));
                Beam(b, new Vector3(0, 1.5f, 0), new Vector3(0.7f, 2.3f, 0.2f), 0.1f, Shade(Trunk, 0.8f));
                b.AddSphere(new Vector3(0, 2.5f, 0), 1.3f, 4, 8, leaves);
                b.AddSphere(new Vector3(0.8f, 2.6f, 0.3f), 0.8f, 4, 7, Shade(leaves, 1.08f));
                b.AddSphere(new Vector3(-0.7f, 2.3f, -0.2f), 0.7f, 4, 7, Shade(leaves, 0.94f));
                break;
            default:
                b.AddCylinder(new Vector3(0, 0.9f, 0), 0.16f, 0.12f, 1.8f, 6, Trunk);
                b.AddSphere(new Vector3(0, 2.5f, 0), 1.2f, 5, 8, leaves);
                b.AddSphere(new Vector3(0.5f, 3.1f, 0.2f), 0.8f, 4, 7, Shade(leaves, 1.12f));
                break;
        }
        // Shared by all kinds: a disc of soil 0.12 high that hides where the trunk meets the
        // ground.
        b.AddCylinder(new Vector3(0, 0.06f, 0), 0.6f, 0.6f, 0.12f, 8, new Color(0.38f, 0.3f, 0.22f));
        return b.ToMesh("tree");
    }

    /// <summary>
    /// The default post reaches its arm towards -z, and Street relies on that when it turns lamps
    /// by 180 degrees. Lit is only a paint colour here; no light source is added.
    /// </summary>
    public static Mesh LampPost(string kind)
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.15f, 0), 0.18f, 0.18f, 0.3f, 8, Iron);
        switch (kind)
        {
            case "lantern":
                b.AddCylinder(new Vector3(0, 1.9f, 0), 0.09f, 0.06f, 3.6f, 6, Iron);
                b.AddBox(new Vector3(0, 3.95f, 0), new Vector3(0.42f, 0.55f, 0.42f), Lit);
                b.AddCone(new Vector3(0, 4.35f, 0), 0.36f, 0.35f, 4, Iron);
                b.AddBox(new Vector3(0, 3.65f, 0), new Vector3(0.5f, 0.08f, 0.5f), Iron);
                break;
            case "globe":
                b.AddCylinder(new Vector3(0, 2f, 0), 0.07f, 0.05f, 3.8f, 6, Iron);
                Beam(b, new Vector3(-0.6f, 3.8f, 0), new Vector3(0.6f, 3.8f, 0), 0.07f, Iron);
                b.AddSphere(new Vector3(-0.6f, 4.05f, 0), 0.26f, 3, 6, Lit);
                b.AddSphere(new Vector3(0.6f, 4.05f, 0), 0.26f, 3, 6, Lit);
                break;
            default:
                b.AddCylinder(new Vector3(0, 2.3f, 0), 0.07f, 0.06f, 4.4f, 6, Iron);
                Beam(b, new Vector3(0, 4.45f, 0), new Vector3(0, 4.45f, -0.9f), 0.08f, Iron);
                b.AddBox(new Vector3(0, 4.35f, -0.95f), new Vector3(0.3f, 0.12f, 0.45f), Iron);
                b.AddBox(new Vector3(0, 4.27f, -0.95f), new Vector3(0.24f, 0.04f, 0.38f), Lit);
                break;
        }
        return b.ToMesh("lamp post");
    }

    public static Mesh Bench()
    {
        var b = new MeshBuilder();
        var wood = new Color(0.62f, 0.42f, 0.24f);
        // The seat is open towards -z, with the back rest at +z.
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood);
        b.AddBox(new Vector3(0, 0.75f, 0.22f), new Vector3(1.8f, 0.35f, 0.06f), wood);
        foreach (var x in new[] { -0.75f, 0.75f }) b.AddBox(new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Iron);
        return b.ToMesh("bench");
    }

    /// <summary>A zebra crossing across a road <paramref name="width"/> wide, stripes along z.</summary>
    public static Mesh Crossing(float width, float depth = 3f)
    {
        var b = new MeshBuilder();
        // About one stripe per 1.1 of width and never fewer than two. A width of 8 gives 7
        // stripes, 1.14 apart and 0.63 wide, since paint takes 55% of each step.
        int n = Math.Max(2, (int)(width / 1.1f));
        for (int i = 0; i < n; i++)
        {
            float x = -width / 2f + (i + 0.5f) * width / n;
            b.AddBox(new Vector3(x, 0.012f, 0), new Vector3(width / n * 0.55f, 0.01f, depth), new Color(0.95f, 0.95f, 0.92f));
        }
        return b.ToMesh("crossing");
    }

    /// <summary>A pavement slab with a kerb along its −z edge.</summary>
    public static Mesh Pavement(float width, float depth)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.06f, 0), new Vector3(width, 0.12f, depth), new Color(0.78f, 0.76f, 0.72f));
        // The kerb straddles the edge, reaching 0.125 beyond the slab, and tops out at 0.16
        // against the slab's 0.12.
        b.AddBox(new Vector3(0, 0.08f, -depth / 2f), new Vector3(width, 0.16f, 0.25f), Kerb);
        return b.ToMesh("pavement");
    }

    /// <summary>Places one piece of scenery under <paramref name="root"/>.</summary>
    public static GameObject Place(Transform root, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        // Position is local to the root and yaw is in degrees. The mesh is only referred to, so
        // one mesh can be placed many times, as Street does with its lamp.
        var go = GameObject.Create(mesh.name, root);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(0, yaw, 0);
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    /// <summary>How one row of the street is set out: how far the blocks stand back, the gaps between them, the trees.</summary>
    public sealed record Row(float setBack = 5f, float gap = 0f, float minWidth = 7f, float widthRange = 6f, bool doubleTrees = false, bool trees = true);

    /// <summary>
    /// A row of buildings in the city's style along x from <paramref name="start"/> for
    /// <paramref name="length"/>, fronts facing −z turned by <paramref name="yaw"/>, with trees and
    /// lamps on the pavement before them.
    /// </summary>
    public static void Street(Transform root, Material material, Vector3 start, float length, float yaw, int seed, CityDressing dressing, Row row, Material? shadow = null)
    {
        var rng = new Random(seed);
        var rot = Rotation.Euler(0, yaw, 0);
        var style = dressing.buildings;
        float x = 0f;
        // No block starts within the last 4, and the last one is cut to what is left: at x = 24.5
        // of 30 it is at most 5.5 wide, even if minWidth is larger.
        while (x < length - 4f)
        {
            float w = row.minWidth + (float)rng.NextDouble() * row.widthRange;
            w = MathF.Min(w, length - x);
            // The added 1 makes maxFloors reachable: 3 to 6 floors draws 0 to 3 on top of 3.
            int floors = style.minFloors + rng.Next(style.maxFloors - style.minFloors + 1);
            // Offsets are worked out in the row's own frame, then turned, then added to start;
            // skipping the turn would scatter the row for yaws other than 0.
            var at = start + Vector3.Transform(new Vector3(x + w / 2f, 0, row.setBack), rot);
            // The block is 0.4 narrower than its plot, which leaves a slit between neighbours even
            // with no gap. It gets its own seed, so draws inside Building don't disturb the
            // street's sequence.
            var building = Place(root, Building(w - 0.4f, 9f, floors, rng.Next(), style), material, at, yaw);
            // The building's foot darkens the pavement before its front (−z), above the kerb's height.
            if (shadow != null) ContactShadows.Attach(building.transform, shadow, w + 0.4f, 12f, forward: -1.2f, lift: 0.17f);
            x += w + row.gap;
        }
        // With the centre used below, the slab runs from z = -3 to setBack - 4, while the fronts
        // stand at setBack - 4.5, so it always tucks half a unit under them. setBack must be above
        // 1 for it to have any depth.
        float pavement = row.setBack - 1f;
        Place(root, Pavement(length, pavement), material, start + Vector3.Transform(new Vector3(length / 2f, 0, row.setBack / 2f - 3.5f), rot), yaw);
        var lamp = LampPost(dressing.street.lamp);
        for (float t = 3f; t < length; t += 9f)
        {
            var side = Vector3.Transform(new Vector3(t, 0.12f, -2.2f), rot);
            // A benchShare of 0.25 makes about a quarter of the places benches; 0 gives all trees.
            // With row.trees off nothing is drawn and each place gets a bench.
            bool tree = row.trees && rng.NextDouble() >= dressing.street.benchShare;
            // The height of 0.12 in side stands things on the slab's top. Trees take a random
            // turn, so repeats of one variant look different.
            if (tree) Place(root, Tree(dressing.street.tree, dressing.street.leaves, rng.Next(4)), material, start + side, yaw + rng.Next(360));
            else Place(root, Bench(), material, start + side, yaw + 180f);
            // The second line of trees stands 1 before the building fronts, level with the lamps
            // along the row.
            if (row.doubleTrees && row.trees)
                Place(root, Tree(dressing.street.tree, dressing.street.leaves, rng.Next(4)), material, start + Vector3.Transform(new Vector3(t + 4.5f, 0.12f, row.setBack - 5.5f), rot), yaw + rng.Next(360));
            // Half a step past the tree or bench, and turned so that an arm reaches over the
            // pavement towards the buildings.
            Place(root, lamp, material, start + Vector3.Transform(new Vector3(t + 4.5f, 0.12f, -2.6f), rot), yaw + 180f);
        }
    }
}
