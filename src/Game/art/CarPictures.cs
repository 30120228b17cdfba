using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The car pictures of the labels and dialogs: each car model drawn once, in its theme's paint,
/// from three-quarters front and a little above, into a small picture with a soft shadow under
/// it. Drawn on the processor with a depth buffer and four samples a pixel, so it works the same
/// with or without a window; a picture is made once per car and paint and then shared.
/// </summary>
public static class CarPictures
{
    public const int Width = 224, Height = 140;
    const int Samples = 2; // per axis
    const float Yaw = 218f, Pitch = -20f;
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.45f));

    // Made once per kind and never changed after, so games side by side share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int type, Color paint, Color accent), Sprite> made = new();

    /// <summary>Gives every car of <paramref name="cars"/> without pictures its picture, drawn from <paramref name="models"/>.</summary>
    public static void Apply(CarCatalogue cars, IReadOnlyList<CarModel> models)
    {
        ArgumentNullException.ThrowIfNull(cars);
        ArgumentNullException.ThrowIfNull(models);
        for (int i = 0; i < cars.Count && i < models.Count; i++)
        {
            var car = cars[i];
            if (car.carImage != null && car.repairCatImage != null) continue;
            var picture = PictureOf(i, car, models[i]);
            car.carImage ??= picture;
            car.repairCatImage ??= picture;
        }
    }

    /// <summary>
    /// Draws the pictures <see cref="Apply"/> will want for <paramref name="cars"/> into the shared
    /// store and changes no car: safe on a worker thread while the game runs.
    /// </summary>
    public static void Prepare(CarCatalogue cars, IReadOnlyList<CarModel> models)
    {
        ArgumentNullException.ThrowIfNull(cars);
        ArgumentNullException.ThrowIfNull(models);
        for (int i = 0; i < cars.Count && i < models.Count; i++)
            if (cars[i].carImage == null || cars[i].repairCatImage == null) PictureOf(i, cars[i], models[i]);
    }

    static Sprite PictureOf(int type, CarInfo car, CarModel model)
    {
        var key = (type, car.MainColor, car.AccentColor);
        lock (made)
        {
            if (made.TryGetValue(key, out var sprite)) return sprite;
            sprite = new Sprite(Draw(model.mesh, Width, Height, model.name), name: model.name + " picture");
            sprite = made.GetOrAdd(key, sprite);
            return sprite;
        }
    }

    /// <summary>Draws <paramref name="mesh"/> lit by its vertex colours and normals, fitted into a transparent picture.</summary>
    public static Texture2D Draw(Mesh mesh, int width, int height, string name)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var colours = mesh.colors;
        var indices = mesh.triangles;
        int w = width * Samples, h = height * Samples;

        // Into view space: x right, y up, z away from the eye.
        var view = new Vector3[vertices.Length];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], turn);
            view[i] = p;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        if (vertices.Length == 0) return Finish(new Color[w * h], width, height, name);
        float shadowRoom = 0.12f * h;
        float scale = MathF.Min(w * 0.9f / MathF.Max(max.X - min.X, 1e-3f), (h * 0.9f - shadowRoom) / MathF.Max(max.Y - min.Y, 1e-3f));
        var centre = (min + max) / 2f;
        Vector2 ToPixel(Vector3 p) => new(w / 2f + (p.X - centre.X) * scale, (h - shadowRoom) / 2f - (p.Y - centre.Y) * scale);

        var colour = new Color[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        Shadow(colour, w, h, ToPixel(new Vector3(centre.X, min.Y, 0f)).Y, (max.X - min.X) * scale * 0.52f);

        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = normals.Length == vertices.Length ? normals[a] + normals[b] + normals[c] : Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(Vector3.Transform(n, turn));
            // Faces turned away from the eye are hidden by the ones in front anyway.
            if (n.Z > 0.05f) continue;
            float lit = 0.58f + 0.42f * MathF.Max(0f, Vector3.Dot(n, Light));
            var baseColour = colours.Length == vertices.Length ? Average(colours[a], colours[b], colours[c]) : Color.white;
            var shaded = new Color(baseColour.r * lit, baseColour.g * lit, baseColour.b * lit, 1f);
            Fill(colour, depth, w, h, ToPixel(view[a]), ToPixel(view[b]), ToPixel(view[c]), view[a].Z, view[b].Z, view[c].Z, shaded);
        }
        return Finish(colour, width, height, name);
    }

    static Color Average(Color a, Color b, Color c) => new((a.r + b.r + c.r) / 3f, (a.g + b.g + c.g) / 3f, (a.b + b.b + c.b) / 3f, 1f);

    static void Shadow(Color[] colour, int w, int h, float y, float radius)
    {
        float ry = radius * 0.16f;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                float dx = (px + 0.5f - w / 2f) / radius, dy = (py + 0.5f - y) / ry;
                float d = dx * dx + dy * dy;
                if (d >= 1f) continue;
                colour[py * w + px] = new Color(0f, 0f, 0f, 0.28f * (1f - d));
            }
    }

    static void Fill(Color[] colour, float[] depth, int w, int h, Vector2 p0, Vector2 p1, Vector2 p2, float z0, float z1, float z2, Color c)
    {
        float area = Edge(p0, p1, p2);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float u = Edge(p1, p2, p) / area, v = Edge(p2, p0, p) / area, s = 1f - u - v;
                if (u < 0f || v < 0f || s < 0f) continue;
                float z = u * z0 + v * z1 + s * z2;
                int i = y * w + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                colour[i] = c;
            }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // Averages each block of samples into one pixel, weighting colour by coverage so edges stay clean.
    static Texture2D Finish(Color[] colour, int width, int height, string name)
    {
        var texture = new Texture2D(width, height, name + " picture");
        int w = width * Samples;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var s = colour[(y * Samples + sy) * w + x * Samples + sx];
                        r += s.r * s.a; g += s.g * s.a; b += s.b * s.a; a += s.a;
                    }
                texture.SetPixel(x, y, a <= 0f ? new Color(0f, 0f, 0f, 0f) : new Color(r / a, g / a, b / a, a / (Samples * Samples)));
            }
        texture.Apply();
        return texture;
    }
}
