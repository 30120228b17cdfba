/*
 * Builds each car as one mesh by stacking boxes, beams, wheels and extruded side profiles in a
 * shared builder. BuildAll reads paint, accent and name from the catalogue and calls Build, which
 * makes a new Kit, lets the function for that type add its parts, and has Finish turn the result
 * into a CarModel. Each of those functions calls Size first, because the later parts are placed
 * from the length and width it stores. Until Finish runs, coordinates are measured from the body's
 * middle with y = 0 on the ground; Finish then slides the whole mesh forward so the pivot falls
 * under the rear axle.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The ten car types, from the smallest city car to the supercar, each with its own side
/// silhouette painted in its theme's main and accent colours. Every car is one mesh so all cars
/// of a type are drawn in a single instanced call.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// These colours stay the same whatever the theme: a catalogue colour or city tint reaches a
    /// car through the paint and accent held by its Kit.
    /// </summary>
    static readonly Color Glass = new(0.17f, 0.24f, 0.33f);
    static readonly Color Tyre = new(0.09f, 0.09f, 0.1f);
    static readonly Color Rim = new(0.78f, 0.79f, 0.82f);
    static readonly Color Trim = new(0.13f, 0.13f, 0.15f);
    static readonly Color Chrome = new(0.82f, 0.84f, 0.87f);
    static readonly Color HeadLamp = new(1f, 0.97f, 0.82f);
    static readonly Color TailLamp = new(0.86f, 0.1f, 0.08f);
    static readonly Color Seat = new(0.42f, 0.27f, 0.18f);

    /// <summary>Builds car type <paramref name="carType"/> (0..9) in the given paint.</summary>
    public static CarModel Build(int carType, Color paint, Color accent, string? name = null)
    {
        // The cast to uint turns a negative type into a huge number, so one comparison rejects
        // both ends of the range; -1 becomes 4294967295.
        if ((uint)carType >= CityShape.PointsPerKind) throw new ArgumentOutOfRangeException(nameof(carType), carType, $"car types run from 0 to {CityShape.PointsPerKind - 1}");
        var c = new Kit(paint, accent);
        switch (carType)
        {
            case 0: CityCar(c); break;
            case 1: Hatch(c); break;
            case 2: Estate(c); break;
            case 3: Saloon(c); break;
            case 4: Pickup(c); break;
            case 5: Tourer(c); break;
            case 6: Suv(c); break;
            case 7: Coupe(c); break;
            case 8: Roadster(c); break;
            // The last type has no case of its own, so raising PointsPerKind without adding a case
            // here would quietly give the new types this body.
            default: Supercar(c); break;
        }
        return c.Finish(carType, name ?? $"car {carType}");
    }

    /// <summary>
    /// Every car type in its theme's colours from the catalogue, the main paint moved
    /// <paramref name="tintAmount"/> of the way towards the city's <paramref name="tint"/>.
    /// </summary>
    public static CarModel[] BuildAll(CarCatalogue catalogue, Color? tint = null, float tintAmount = 0f)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // A catalogue with fewer entries than there are types gives a shorter array, and extra
        // entries are ignored. The index in the result is both the car type and the catalogue
        // position.
        var models = new CarModel[Math.Min(CityShape.PointsPerKind, catalogue.Count)];
        // With no tint the main colour is used as it stands. The accent is passed through
        // untinted, so stripes and other accented parts keep the theme's colour in every city.
        for (int i = 0; i < models.Length; i++)
            models[i] = Build(i, tint is { } t ? Color.Lerp(catalogue[i].MainColor, t, tintAmount) : catalogue[i].MainColor, catalogue[i].AccentColor, catalogue[i].CarName);
        return models;
    }

    // ---- the ten silhouettes; profiles are (z, y) going round, z forward from the body's middle ----

    static void CityCar(Kit c)
    {
        // Size takes length, width, wheelbase and wheel radius. Body and Cabin read the stored
        // width, so calling them before it would give them a half width worked out from zero.
        c.Size(2.8f, 1.55f, 1.9f, 0.3f);
        // The points run from the bottom rear corner along the floor to the nose, up and back over
        // the bonnet to the tail. The nose and tail bulge 0.03 past the nominal half length of
        // 1.4.
        c.Body(P(-1.4f, 0.24f, 1.4f, 0.24f, 1.43f, 0.55f, 1.22f, 0.84f, 0.7f, 0.92f, -1.36f, 0.93f, -1.43f, 0.6f));
        // Naming a roof colour recolours the pillars too, since Cabin uses the same choice for
        // both.
        c.Cabin(P(0.74f, 0.92f, 0.2f, 1.5f, -1.18f, 1.52f, -1.36f, 0.93f), 0.07f, 0.17f, roof: c.accent);
        c.Lamps(0.68f, 0.72f, 0.32f);
        c.Bumpers(0.32f);
    }

    static void Hatch(Kit c)
    {
        c.Size(3.7f, 1.72f, 2.4f, 0.32f);
        c.Body(P(-1.85f, 0.26f, 1.85f, 0.26f, 1.89f, 0.58f, 1.66f, 0.86f, 0.6f, 0.97f, -1.8f, 0.98f, -1.89f, 0.62f));
        c.Cabin(P(0.66f, 0.97f, -0.04f, 1.46f, -1.45f, 1.46f, -1.8f, 0.98f), 0.08f, 0.2f);
        c.Spoiler(-1.5f, 1.47f, 0.3f, 0.05f, c.paint);
        c.Lamps(0.7f, 0.76f, 0.38f);
        c.Bumpers(0.34f);
    }

    static void Estate(Kit c)
    {
        c.Size(4.5f, 1.8f, 2.75f, 0.33f);
        c.Body(P(-2.25f, 0.28f, 2.25f, 0.28f, 2.29f, 0.6f, 2.06f, 0.87f, 0.95f, 0.98f, -2.2f, 0.99f, -2.29f, 0.62f));
        c.Cabin(P(1.0f, 0.98f, 0.26f, 1.45f, -2.08f, 1.47f, -2.22f, 0.99f), 0.08f, 0.2f);
        // RoofRails wants the front end first: 0.3 to -1.95 makes rails 2.25 long. Stripe takes
        // its ends the other way round, rear first.
        c.RoofRails(0.3f, -1.95f, 1.48f, 0.62f, c.accent);
        c.Lamps(0.72f, 0.78f, 0.4f);
        c.Bumpers(0.35f);
    }

    static void Saloon(Kit c)
    {
        c.Size(4.6f, 1.82f, 2.8f, 0.33f);
        c.Body(P(-2.3f, 0.28f, 2.3f, 0.28f, 2.34f, 0.6f, 2.1f, 0.86f, 0.95f, 0.96f, -1.45f, 0.97f, -2.22f, 0.9f, -2.34f, 0.62f));
        c.Cabin(P(1.0f, 0.96f, 0.3f, 1.42f, -0.92f, 1.42f, -1.56f, 0.97f), 0.09f, 0.24f);
        c.Grille(0.62f, 0.7f, 0.16f, Chrome);
        c.Lamps(0.7f, 0.78f, 0.42f);
        c.Bumpers(0.35f, Chrome);
    }

    static void Pickup(Kit c)
    {
        c.Size(5.1f, 1.95f, 3.1f, 0.42f);
        c.Body(P(-2.55f, 0.45f, 2.55f, 0.45f, 2.58f, 0.86f, 2.36f, 1.15f, 1.2f, 1.22f, -2.5f, 1.22f, -2.58f, 0.86f));
        // The cab's foot at 1.21 sits just below the deck at 1.22, so the two overlap and leave no
        // slit.
        c.Cabin(P(1.26f, 1.21f, 0.74f, 1.86f, -0.55f, 1.88f, -0.72f, 1.21f), 0.09f, 0.18f);
        // The open load bed behind the cab: side walls, tailgate and a dark floor.
        float hw = c.width / 2f;
        // The floor is narrower than the body by 0.24, which is the two 0.12 side walls, so it
        // fits exactly between them. Its underside at 1.22 rests on the deck; any lower and the
        // painted body would cover it.
        c.Box(new Vector3(0, 1.235f, -1.65f), new Vector3(c.width - 0.24f, 0.03f, 1.7f), Trim);
        foreach (var s in new[] { -1f, 1f })
            c.Box(new Vector3(s * (hw - 0.06f), 1.4f, -1.65f), new Vector3(0.12f, 0.36f, 1.8f), c.paint);
        c.Box(new Vector3(0, 1.4f, -2.49f), new Vector3(c.width, 0.36f, 0.1f), c.paint);
        // This front wall of the bed ends at z = -0.74, just behind the cab's rear foot at -0.72,
        // and shares the 1.22 to 1.58 height of the other walls.
        c.Box(new Vector3(0, 1.4f, -0.79f), new Vector3(c.width - 0.2f, 0.36f, 0.1f), c.paint);
        c.Box(new Vector3(0, 0.66f, 2.6f), new Vector3(1.5f, 0.36f, 0.1f), Trim);
        c.Grille(0.95f, 0.9f, 0.3f, Chrome);
        c.Lamps(0.95f, 0.98f, 0.5f);
        c.Bumpers(0.52f, Chrome);
        c.Stripe(0.98f, -2.4f, 2.3f, c.accent);
    }

    static void Tourer(Kit c)
    {
        c.Size(4.8f, 1.9f, 3.0f, 0.36f);
        c.Body(P(-2.4f, 0.3f, 2.4f, 0.3f, 2.43f, 0.7f, 2.2f, 1.0f, 1.4f, 1.19f, -2.38f, 1.2f, -2.43f, 0.7f));
        // Three pillars here means three window bays, giving two posts between the front and back
        // edges on each side.
        c.Cabin(P(1.48f, 1.19f, 0.75f, 2.02f, -2.26f, 2.06f, -2.38f, 1.2f), 0.07f, 0.16f, pillars: 3);
        c.Stripe(0.78f, -2.3f, 2.3f, c.accent);
        c.Lamps(0.86f, 0.92f, 0.42f);
        c.Bumpers(0.38f);
    }

    static void Suv(Kit c)
    {
        c.Size(4.7f, 1.98f, 2.85f, 0.45f);
        c.Body(P(-2.35f, 0.45f, 2.35f, 0.45f, 2.39f, 0.9f, 2.2f, 1.22f, 1.0f, 1.3f, -2.3f, 1.31f, -2.39f, 0.9f));
        c.Cabin(P(1.05f, 1.3f, 0.44f, 1.95f, -2.1f, 1.97f, -2.27f, 1.31f), 0.08f, 0.18f);
        c.RoofRails(0.3f, -1.9f, 1.98f, 0.7f, Trim);
        c.Box(new Vector3(0, 2.02f, -0.8f), new Vector3(1.3f, 0.06f, 1.1f), Trim);
        // Rugged cladding low on the sides and a spare wheel on the tailgate.
        float hw = c.width / 2f;
        foreach (var s in new[] { -1f, 1f })
            c.Box(new Vector3(s * (hw + 0.005f), 0.58f, 0f), new Vector3(0.04f, 0.22f, 4.4f), Trim);
        // The wheel's front face is at z = -2.36, slightly inside the tail's furthest point of
        // -2.39, so the spare looks mounted and does not float.
        c.Wheel(new Vector3(0, 1.0f, -2.48f), 0.38f, 0.24f, rotateToFaceBack: true);
        c.Grille(0.98f, 1.0f, 0.34f, Trim);
        c.Lamps(1.0f, 1.05f, 0.5f);
        c.Bumpers(0.55f);
    }

    static void Coupe(Kit c)
    {
        c.Size(4.5f, 1.86f, 2.7f, 0.34f);
        c.Body(P(-2.25f, 0.25f, 2.25f, 0.25f, 2.3f, 0.52f, 2.04f, 0.76f, 0.6f, 0.88f, -1.9f, 0.88f, -2.28f, 0.72f));
        // A count of 1 leaves the side glass undivided, with just the front and back edge beams.
        c.Cabin(P(0.66f, 0.87f, -0.04f, 1.3f, -0.86f, 1.3f, -2.0f, 0.88f), 0.12f, 0.3f, pillars: 1);
        c.Spoiler(-2.05f, 0.9f, 0.25f, 0.04f, c.accent);
        c.Stripe(0.6f, -2.2f, 2.2f, c.accent);
        c.Lamps(0.6f, 0.7f, 0.38f);
        c.Bumpers(0.32f);
    }

    static void Roadster(Kit c)
    {
        c.Size(4.0f, 1.78f, 2.4f, 0.33f);
        c.Body(P(-2.0f, 0.24f, 2.0f, 0.24f, 2.05f, 0.5f, 1.8f, 0.72f, 0.2f, 0.82f, -1.9f, 0.82f, -2.05f, 0.62f));
        // An open cockpit: a dark tub, two seats, a raked windscreen and roll hoops behind the heads.
        c.Box(new Vector3(0, 0.835f, -0.35f), new Vector3(1.45f, 0.04f, 1.2f), Trim);
        foreach (var s in new[] { -0.38f, 0.38f })
        {
            c.Box(new Vector3(s, 0.93f, -0.55f), new Vector3(0.5f, 0.16f, 0.5f), Seat);
            c.Box(new Vector3(s, 1.15f, -0.82f), new Vector3(0.5f, 0.55f, 0.12f), Seat);
            c.Box(new Vector3(s, 1.25f, -1.05f), new Vector3(0.34f, 0.36f, 0.12f), c.accent);
        }
        // The glass foot stands at z = 0.25 on the 0.82 deck line and its top leans back by 0.3 to
        // z = -0.05. This car has no Cabin call, so these are its only glass panes.
        c.Windscreen(0.25f, 0.82f, 1.2f, 0.3f, 1.5f);
        c.Stripe(0.62f, -1.95f, 1.95f, c.accent);
        c.Lamps(0.6f, 0.68f, 0.38f);
        c.Bumpers(0.3f);
    }

    static void Supercar(Kit c)
    {
        c.Size(4.5f, 2.02f, 2.65f, 0.35f);
        c.Body(P(-2.25f, 0.2f, 2.25f, 0.2f, 2.31f, 0.34f, 1.9f, 0.58f, 0.6f, 0.8f, -1.9f, 0.86f, -2.25f, 0.74f));
        c.Cabin(P(0.76f, 0.79f, -0.08f, 1.14f, -0.78f, 1.14f, -1.72f, 0.86f), 0.2f, 0.42f, pillars: 1);
        float hw = c.width / 2f;
        foreach (var s in new[] { -1f, 1f })
        {
            // Side intakes ahead of the rear wheels, and the rear wing's posts.
            c.Box(new Vector3(s * (hw + 0.005f), 0.52f, -0.62f), new Vector3(0.04f, 0.2f, 0.7f), Trim);
            c.Box(new Vector3(s * 0.6f, 1.02f, -2.0f), new Vector3(0.06f, 0.3f, 0.12f), Trim);
        }
        // The wing's underside is at 1.155 while its posts reach 1.17, so they run into it. Moving
        // the wing up means lengthening the posts as well.
        c.Box(new Vector3(0, 1.18f, -2.05f), new Vector3(1.9f, 0.05f, 0.42f), c.accent);
        c.Box(new Vector3(0, 0.81f, 0.95f), new Vector3(0.3f, 0.02f, 1.6f), c.accent);
        c.Box(new Vector3(0, 1.16f, -0.43f), new Vector3(0.3f, 0.02f, 0.66f), c.accent);
        c.Lamps(0.44f, 0.66f, 0.5f, wide: true);
        c.Bumpers(0.24f);
    }

    /// <summary>Gathers a car's parts in a frame centred on its body; <see cref="Finish"/> moves the pivot under the rear axle.</summary>
    sealed class Kit
    {
        /// <summary>
        /// Every part is appended here in body-centred coordinates, so one Kit serves one car.
        /// </summary>
        readonly MeshBuilder b = new();
        public readonly Color paint, accent;
        public float length, width, wheelbase, wheelRadius;

        public Kit(Color paint, Color accent) { this.paint = paint; this.accent = accent; }

        public void Size(float length, float width, float wheelbase, float wheelRadius)
        {
            this.length = length; this.width = width; this.wheelbase = wheelbase; this.wheelRadius = wheelRadius;
            // The wheel centres lie 0.09 inside the body's side (half of 0.26, less 0.04), which
            // lets a tyre of this width stand 0.04 proud of the bodywork.
            float hw = width / 2f, tyre = 0.26f;
            // A ten-sided tyre's lowest corner sits cos 18° of the radius below the axle; put that corner on the ground.
            float axle = wheelRadius * MathF.Cos(MathF.PI / 10f);
            foreach (var z in new[] { -wheelbase / 2f, wheelbase / 2f })
                foreach (var s in new[] { -1f, 1f })
                    ArtShapes.Wheel(b, new Vector3(s * (hw - tyre / 2f + 0.04f), axle, z), wheelRadius, tyre, Tyre, Rim);
            // A dark floor pan hides the gap between the wheels.
            b.AddBox(new Vector3(0, wheelRadius * 0.9f, 0), new Vector3(width - 0.5f, 0.1f, length - 0.3f), Trim);
        }

        public void Body(Vector2[] profile) => Extrude(b, profile, width / 2f, paint, ArtShapes.Shade(paint, 1.08f));

        /// <summary>The glasshouse, leaning in from <paramref name="insetLow"/> to <paramref name="insetHigh"/>, with pillars and a painted roof.</summary>
        public void Cabin(Vector2[] profile, float insetLow, float insetHigh, Color? roof = null, int pillars = 2)
        {
            // The height range of the profile itself drives the lean, so a cabin can sit at any
            // height without its insets changing.
            float low = float.MaxValue, high = float.MinValue;
            foreach (var p in profile) { low = MathF.Min(low, p.Y); high = MathF.Max(high, p.Y); }
            float hw = width / 2f;
            // Half the glass width at a point's height. For the city car, half of 1.55 is 0.775,
            // so the foot at 0.92 gets 0.705 and the top at 1.52 gets 0.605. The 0.01 floor keeps
            // a flat profile from dividing by zero.
            float Half(Vector2 p) => hw - Mathf.Lerp(insetLow, insetHigh, (p.Y - low) / MathF.Max(0.01f, high - low));
            Extrude(b, profile, Half, Glass, roof ?? paint);
            // Pillars along the front and back edges of the glass, and between the doors.
            int n = profile.Length;
            // The profile order matters: windscreen foot, windscreen top, any roof points, then
            // rear top and rear foot. Starting at another corner would still extrude the glass but
            // put the pillars across the wrong edges.
            Vector2 front0 = profile[0], front1 = profile[1], back1 = profile[n - 2], back0 = profile[n - 1];
            foreach (var s in new[] { -1f, 1f })
            {
                // Turns a (z, y) profile point into a 3D one on side s, pushed 0.012 outside the
                // glass so the pillar stands out from it.
                Vector3 At(Vector2 p, float extra = 0.012f) => new(s * (Half(p) + extra), p.Y, p.X);
                ArtShapes.Beam(b, At(front0), At(front1), 0.07f, roof ?? paint);
                ArtShapes.Beam(b, At(back0), At(back1), 0.1f, roof ?? paint);
                for (int k = 1; k < pillars; k++)
                {
                    // Splits the side into equal shares: 2 pillars give one post at 0.5, and 3
                    // give posts at 1/3 and 2/3. The foot and top use the same share, so the
                    // posts' slant passes gradually from the windscreen's to the rear edge's.
                    float t = k / (float)pillars;
                    var bottom = Vector2.Lerp(front0, back0, t);
                    var top = Vector2.Lerp(front1, back1, t);
                    ArtShapes.Beam(b, At(bottom), At(top), 0.07f, roof ?? paint);
                }
            }
        }

        public void Windscreen(float z, float bottom, float top, float rake, float widthOfGlass)
        {
            foreach (var s in new[] { -1f, 1f })
                ArtShapes.Beam(b, new Vector3(s * widthOfGlass / 2f, bottom, z), new Vector3(s * widthOfGlass / 2f, top, z - rake), 0.05f, Trim);
            var g0 = new Vector3(-widthOfGlass / 2f, bottom, z); var g1 = new Vector3(widthOfGlass / 2f, bottom, z);
            var g2 = new Vector3(widthOfGlass / 2f, top, z - rake); var g3 = new Vector3(-widthOfGlass / 2f, top, z - rake);
            // The two calls share four corners and differ in the last point, one behind the pane
            // and one ahead of it, to cover both sides of the glass. Change the corners above and
            // both stay together.
            Quad(b, g0, g1, g2, g3, new Vector3(0, bottom, z - 1f), Glass);
            Quad(b, g0, g1, g2, g3, new Vector3(0, top, z + 1f), Glass);
        }

        public void Lamps(float headY, float tailY, float spread, bool wide = false)
        {
            // Lamps are set from the nominal length and end 0.02 beyond it. Across the car they
            // are set in from the side: for the city car with spread 0.32, a headlamp centres on
            // 0.775 - 0.16 - 0.08 = 0.535 and is 0.256 wide.
            float f = length / 2f + 0.01f;
            foreach (var s in new[] { -1f, 1f })
            {
                b.AddBox(new Vector3(s * (width / 2f - spread / 2f - 0.08f), headY, f - 0.02f), new Vector3(wide ? spread : spread * 0.8f, 0.1f, 0.06f), HeadLamp);
                b.AddBox(new Vector3(s * (width / 2f - spread / 2f - 0.06f), tailY, -f + 0.02f), new Vector3(spread, 0.09f, 0.06f), TailLamp);
            }
        }

        public void Grille(float y, float w, float h, Color color) => b.AddBox(new Vector3(0, y, length / 2f + 0.005f), new Vector3(w, h, 0.05f), color);

        public void Bumpers(float y, Color? color = null)
        {
            // Bumpers reach 0.07 past the nominal length at each end, further than the lamps or
            // grille, so they stay the foremost of these fittings.
            b.AddBox(new Vector3(0, y, length / 2f + 0.02f), new Vector3(width - 0.06f, 0.14f, 0.1f), color ?? Trim);
            b.AddBox(new Vector3(0, y, -length / 2f - 0.02f), new Vector3(width - 0.06f, 0.14f, 0.1f), color ?? Trim);
        }

        public void Stripe(float y, float z0, float z1, Color color)
        {
            // The inner face lies flush with the body's side and the outer one 0.012 beyond it. z0
            // must be the rear end, or the box gets a negative length.
            foreach (var s in new[] { -1f, 1f })
                b.AddBox(new Vector3(s * (width / 2f + 0.006f), y, (z0 + z1) / 2f), new Vector3(0.012f, 0.07f, z1 - z0), color);
        }

        public void Spoiler(float z, float y, float depth, float thickness, Color color)
            => b.AddBox(new Vector3(0, y, z), new Vector3(width - 0.3f, thickness, depth), color);

        public void RoofRails(float z0, float z1, float y, float x, Color color)
        {
            // Here z0 is the front end, since the length is z0 - z1. The height passed in is the
            // roof's; the rail's underside clears it by 0.015.
            foreach (var s in new[] { -1f, 1f })
                b.AddBox(new Vector3(s * x, y + 0.04f, (z0 + z1) / 2f), new Vector3(0.05f, 0.05f, z0 - z1), color);
        }

        public void Box(Vector3 centre, Vector3 size, Color color) => b.AddBox(centre, size, color);

        public void Wheel(Vector3 centre, float radius, float thickness, bool rotateToFaceBack)
        {
            // A quarter turn about x brings the y axis onto z, for a wheel seen from behind; about
            // z it brings y onto x, for one on an axle. The turn must come before the move, or it
            // would swing the centre around the car's origin.
            var m = (rotateToFaceBack ? Matrix4x4.CreateRotationX(MathF.PI / 2f) : Matrix4x4.CreateRotationZ(MathF.PI / 2f)) * Matrix4x4.CreateTranslation(centre);
            b.Append(MeshBuilder.Cylinder(radius, thickness, 10, Tyre), m);
            // The painted hub is 0.03 thicker than the tyre, so it shows 0.015 proud on each face
            // and is not buried inside.
            b.Append(MeshBuilder.Cylinder(radius * 0.55f, thickness + 0.03f, 8, paint), m);
        }

        public CarModel Finish(int carType, string name)
        {
            // Pivot under the rear axle: the middle of the body lies half a wheelbase ahead.
            var mesh = b.ToMesh(name);
            // With the city car's wheelbase of 1.9 the axles stand at -0.95 and 0.95, and this
            // moves them to 0 and 1.9. A pure slide leaves the normals correct.
            var shift = new Vector3(0, 0, wheelbase / 2f);
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++) v[i] += shift;
            mesh.MarkChanged();
            // The offset and front wheel point must match the shift above, so change them
            // together. Length and width are the nominal figures given to Size; bumpers, tyres and
            // a spare wheel extend beyond them.
            return new CarModel(carType, name, mesh, wheelbase / 2f, new Vector3(0, 0, wheelbase), length, width);
        }
    }
}
