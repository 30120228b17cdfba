using System.Numerics;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// Draws the 3D scene: for each camera (lowest depth first) it builds the render queue and issues
/// one instanced draw per mesh-and-material group, except that the small opaque groups of one
/// material (people's parts, small cars, signs) are merged into a single draw. Opaque untextured
/// lit meshes can be drawn with their flat faces welded under the faceted shader (see <see cref="FacetedMeshes"/>; off unless the window asks). This is the one place that knows the game's
/// world is left-handed: the view matrix mirrors z into raylib's right-handed space.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    /// <summary>
    /// One compiled shader build with the raylib material that carries it into a draw. Materials of
    /// the same kind share it, so SetMaterial has to run before each group's draw.
    /// </summary>
    sealed class Program
    {
        public RL.Shader shader;
        public RL.Material material;
        public ShaderKind kind;
        /// <summary>
        /// Uniform name to location, filled on first use so that the driver is asked once per name.
        /// A missing uniform is remembered too, as -1.
        /// </summary>
        public readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

        public int Location(string uniform)
        {
            if (!locations.TryGetValue(uniform, out int loc))
            {
                loc = RL.Raylib.GetShaderLocation(shader, uniform);
                locations.Add(uniform, loc);
            }
            return loc;
        }
    }

    /// <summary>
    /// Multiplied after the world-to-camera matrix it negates eye z: a point 5 in front of the
    /// camera at z = 5 lands at z = -5, where OpenGL's eye space looks.
    /// </summary>
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly Program[] programs;
    readonly RenderQueue queue = new();
    readonly RaylibMeshCache meshes = new();
    readonly RaylibTextureCache textures;
    readonly List<Camera> cameras = new();
    readonly RL.Texture2D white;
    Matrix4x4[] instances = new Matrix4x4[256];
    // Small opaque groups of one material, drawn as one merged mesh instead of one call each.
    // Keyed also by whether the groups are drawn welded with the faceted shader, which merges them apart.
    readonly Dictionary<(Material, bool), List<RenderGroup>> mergeable = new();
    readonly List<List<RenderGroup>> spareLists = new();
    readonly List<(Material, bool)> merged = new();
    // The welded forms when the window asked for them; else every mesh is drawn as it is.
    readonly FacetedMeshes? facets;
    RaylibMergedMesh? mergedMesh;

    /// <summary>Vertices sent to the driver by the last <see cref="Draw"/>: on a software rasteriser each costs the main thread about the same.</summary>
    public int LastVertices { get; private set; }

    public RaylibSceneRenderer(RaylibTextureCache textures, bool weldFlatFaces = false)
    {
        this.textures = textures;
        if (weldFlatFaces) facets = new FacetedMeshes();
        white = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // A faceted face takes its colour from its first corner, which every draw keeps first.
        glProvokingVertex(FirstVertexConvention);
        var kinds = Enum.GetValues<ShaderKind>();
        programs = new Program[kinds.Length * 2];
        foreach (var kind in kinds)
        {
            programs[(int)kind * 2] = Load(kind, false);
            programs[(int)kind * 2 + 1] = Load(kind, true);
        }
    }

    const int FirstVertexConvention = 0x8E4D;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern void glProvokingVertex(int mode);

    Program Load(ShaderKind kind, bool textured)
    {
        var shader = RL.Raylib.LoadShaderFromMemory(RaylibShaders.Vertex(kind, textured), RaylibShaders.Fragment(kind, textured));
        // raylib falls back to its default shader when a compile fails, so that id counts as a
        // failure as well as 0.
        if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {kind} shader did not compile; the graphics driver needs OpenGL 3.3");
        // raylib 5.5 takes the per-instance matrix attribute from the model-matrix slot.
        shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = RL.Raylib.LoadMaterialDefault();
        // From here the material owns the shader: unloading the material in Dispose releases both.
        material.Shader = shader;
        return new Program { shader = shader, material = material, kind = kind };
    }

    /// <summary>Draws every camera's view; returns the number of draw calls.</summary>
    public int Draw(GameLoop loop, int frame)
    {
        SortCameras(loop);
        int calls = 0;
        LastVertices = 0;
        if (cameras.Count == 0) RL.Raylib.ClearBackground(new RL.Color(24, 26, 32, 255));
        foreach (var camera in cameras)
        {
            if (camera.clearFlags == CameraClearFlags.SolidColor) RL.Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
            queue.Build(camera);
            if (queue.Groups.Count == 0) continue;
            Begin(camera);
            SetFrameUniforms(loop, camera);
            calls += DrawGroups(queue.Groups, frame);
            End();
        }
        meshes.DropUnused(frame);
        return calls;
    }

    void SortCameras(GameLoop loop)
    {
        cameras.Clear();
        foreach (var c in loop.Cameras) cameras.Add(c);
        // Insertion sort: a handful of cameras, and List.Sort would allocate its comparer.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    /// <summary>
    /// Must be paired with End. raylib computes the shader's mvp from these rlgl matrices when it
    /// draws. Only the view is mirrored, so world positions, the light direction and the eye stay
    /// in the game's left-handed space.
    /// </summary>
    void Begin(Camera camera)
    {
        var view = camera.worldToCameraMatrix * MirrorZ;
        var projection = Projection(camera);
        // Sends out whatever is still batched, which would otherwise be drawn with this camera's
        // matrices.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.LoadIdentity();
        // A System.Numerics matrix (row vectors) lies in memory exactly as OpenGL's column-major one.
        RL.Rlgl.MultMatrixf((float*)&projection);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf((float*)&view);
        RL.Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Flushes while the camera's matrices still hold, then brings back the saved projection. The
    /// model-view matrix was not pushed, so it returns to identity, and depth testing goes off for
    /// the flat drawing of UI and overlay.
    /// </summary>
    static void End()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.DisableDepthTest();
    }

    /// <summary>OpenGL's projection (clip z in −1..1) for the right-handed eye space the mirrored view makes.</summary>
    static Matrix4x4 Projection(Camera camera)
    {
        float n = camera.nearClipPlane, f = camera.farClipPlane, a = camera.aspect;
        var m = new Matrix4x4();
        if (camera.orthographic)
        {
            float s = camera.orthographicSize;
            // The size is half the view's height: y = s reaches clip 1, and x reaches it at s * a.
            m.M11 = 1f / (s * a);
            m.M22 = 1f / s;
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            // The clamp keeps the tangent away from 0 and from infinity. A field of view of 60
            // degrees gives t = 1 / tan(30) = 1.73.
            float t = 1f / MathF.Tan(Mathf.Clamp(camera.fieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);
            m.M11 = t / a;
            m.M22 = t;
            // With n = 1 and f = 3, M33 is -2 and M43 is -3. Eye z = -1 gives (2 - 3) / 1 = -1,
            // and z = -3 gives (6 - 3) / 3 = 1. M34 = -1 puts the distance into w for the divide.
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    void SetFrameUniforms(GameLoop loop, Camera camera)
    {
        var light = loop.MainLight;
        Vector3 direction = light?.direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Vector3 color = light == null ? Vector3.Zero : Rgb(light.color) * light.intensity;
        Vector3 ambient = light == null ? new Vector3(0.9f) : Rgb(light.ambientColor);
        Vector3 eye = camera.transform.position;
        Vector3 fog = Rgb(camera.backgroundColor);
        float density = camera.fogDensity;
        float time = (float)loop.Clock.timeAsDouble;
        foreach (var p in programs)
        {
            SetVec3(p, "lightDirection", direction);
            SetVec3(p, "lightColor", color);
            SetVec3(p, "ambientColor", ambient);
            SetVec3(p, "viewPosition", eye);
            SetVec3(p, "fogColor", fog);
            SetFloat(p, "fogDensity", density);
            SetFloat(p, "time", time);
            SetFloat(p, "lit", p.kind == ShaderKind.Unlit ? 0f : 1f);
        }
    }

    int DrawGroups(IReadOnlyList<RenderGroup> groups, int frame)
    {
        // Emptied every frame so materials of closed scenes are not kept alive; the lists are reused.
        foreach (var list in mergeable.Values) { list.Clear(); spareLists.Add(list); }
        mergeable.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!MeshMerge.Mergeable(g)) continue;
            AddMergeable((g.material, facets?.For(g.mesh, g.material) != null), g);
        }
        merged.Clear();
        int calls = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var faceted = facets?.For(g.mesh, g.material);
            calls += DrawPart(g, faceted ?? g.mesh, faceted != null, frame);
        }
        return calls;
    }

    void AddMergeable((Material, bool) key, RenderGroup g)
    {
        if (!mergeable.TryGetValue(key, out var list))
        {
            list = spareLists.Count > 0 ? spareLists[^1] : new List<RenderGroup>();
            if (spareLists.Count > 0) spareLists.RemoveAt(spareLists.Count - 1);
            mergeable.Add(key, list);
        }
        list.Add(g);
    }

    /// <summary>Draws a group (its own mesh, or its faceted form), merged with its material's other small groups when there are any.</summary>
    int DrawPart(RenderGroup g, Mesh mesh, bool faceted, int frame)
    {
        var key = (g.material, faceted);
        if (!MeshMerge.Mergeable(g) || mergeable[key].Count < 2) return DrawGroup(g, mesh, faceted, frame);
        // The material's first small group draws them all; opaque groups need no order.
        if (merged.Contains(key)) return 0;
        merged.Add(key);
        return DrawMerged(mergeable[key], faceted, frame);
    }

    int DrawMerged(List<RenderGroup> groups, bool faceted, int frame)
    {
        mergedMesh ??= new RaylibMergedMesh();
        var p = SetMaterial(groups[0].material, faceted, frame);
        int calls = 0;
        instances[0] = Matrix4x4.Identity;
        foreach (var g in groups)
        {
            var matrices = g.Matrices;
            var mesh = faceted ? facets!.For(g.mesh, g.material)! : g.mesh;
            for (int i = 0; i < matrices.Length; i++)
            {
                if (!mergedMesh.Fits(mesh)) calls += Flush();
                mergedMesh.Append(mesh, matrices[i]);
            }
        }
        return calls + Flush();

        int Flush()
        {
            if (mergedMesh.IsEmpty) return 0;
            var gpu = mergedMesh.Upload();
            LastVertices += gpu.VertexCount;
            fixed (Matrix4x4* ptr = instances) RL.Raylib.DrawMeshInstanced(gpu, p.material, ptr, 1);
            mergedMesh.Clear();
            return 1;
        }
    }

    Program SetMaterial(Material material, bool faceted, int frame)
    {
        var texture = material.mainTexture;
        var p = programs[(int)(faceted ? ShaderKind.Faceted : material.shader) * 2 + (texture == null ? 0 : 1)];
        SetVec4(p, Material.ColorName, ToVector(material.color));
        var scale = material.mainTextureScale;
        SetVec2(p, "_MainTextureScale", scale);
        foreach (var (name, value) in material.Floats) SetFloat(p, name, value);
        foreach (var (name, value) in material.Colors) SetVec4(p, name, ToVector(value));
        foreach (var (name, value) in material.Vectors) SetVec4(p, name, value);
        p.material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = texture == null ? white : textures.Get(texture, frame);
        return p;
    }

    /// <summary>Draws the group's instances of <paramref name="mesh"/> (its own, or its faceted form with the faceted shader).</summary>
    int DrawGroup(RenderGroup group, Mesh mesh, bool faceted, int frame)
    {
        var p = SetMaterial(group.material, faceted, frame);
        var gpuMesh = meshes.Get(mesh, frame);

        var matrices = group.Matrices;
        if (instances.Length < matrices.Length) instances = new Matrix4x4[Math.Max(matrices.Length, instances.Length * 2)];
        // raylib reads its matrices as rows of the column-vector form: the transpose of ours.
        for (int i = 0; i < matrices.Length; i++) instances[i] = Matrix4x4.Transpose(matrices[i]);
        fixed (Matrix4x4* ptr = instances) RL.Raylib.DrawMeshInstanced(gpuMesh, p.material, ptr, matrices.Length);
        LastVertices += mesh.vertexCount * matrices.Length;
        return 1;
    }

    static void SetFloat(Program p, string name, float v)
    {
        int loc = p.Location(name);
        // Location -1 means that the compiled shader has no such uniform, which is normal: the
        // frame uniforms go to all programs, whether they read them or not.
        if (loc >= 0) RL.Raylib.SetShaderValue(p.shader, loc, &v, RL.ShaderUniformDataType.Float);
    }

    static void SetVec2(Program p, string name, Vector2 v)
    {
        int loc = p.Location(name);
        if (loc >= 0) RL.Raylib.SetShaderValue(p.shader, loc, &v, RL.ShaderUniformDataType.Vec2);
    }

    static void SetVec3(Program p, string name, Vector3 v)
    {
        int loc = p.Location(name);
        if (loc >= 0) RL.Raylib.SetShaderValue(p.shader, loc, &v, RL.ShaderUniformDataType.Vec3);
    }

    static void SetVec4(Program p, string name, Vector4 v)
    {
        int loc = p.Location(name);
        if (loc >= 0) RL.Raylib.SetShaderValue(p.shader, loc, &v, RL.ShaderUniformDataType.Vec4);
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    internal static RL.Color ToRaylib(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    /// <summary>
    /// Rounds before clamping, so 0.5 becomes 128 and colours brighter than 1 stop at 255 instead
    /// of wrapping around in the byte.
    /// </summary>
    static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        meshes.Dispose();
        mergedMesh?.Dispose();
        foreach (var p in programs)
        {
            // Unloading a material unloads its shader and map textures; the textures belong to the cache.
            p.material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = white;
            RL.Raylib.UnloadMaterial(p.material);
        }
    }
}
