/*
 * Fades a rect's colour out towards a round hole, so that one place on screen stays clear while
 * the rest is darkened. Draw first asks Load for the shader; Load compiles it once and keeps the
 * outcome in two flags. With a shader, Draw sets four uniforms and draws one ordinary rect in
 * shader mode; without one it draws the rect solid. Dispose needs the graphics context still open.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// Draws a <see cref="UiDrawKind.Spotlight"/> command: its rect in its colour with a round clear
/// hole, in one GLSL 330 fragment shader over raylib's own vertex shader. The shader is compiled
/// the first time a spotlight is drawn.
/// </summary>
internal sealed class RaylibSpotlight : IDisposable
{
    /// <summary>
    /// Distance is measured in rect heights, and stretching x by width / height keeps the hole
    /// round. In a 1600 by 800 rect, a pixel 160 right of the centre is 0.1 away across, times 2
    /// gives 0.2; with radii (0.1, 0.2) it gets the full shade. The max keeps smoothstep's two
    /// edges apart, as GLSL leaves equal edges undefined.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        // The rect in framebuffer pixels (x, y from the top left, width, height).
        uniform vec4 area;
        uniform float framebufferHeight;
        uniform vec2 center;
        uniform vec2 radii;

        void main()
        {
            vec2 pixel = vec2(gl_FragCoord.x, framebufferHeight - gl_FragCoord.y);
            vec2 viewport = (pixel - area.xy) / area.zw;
            vec2 d = (viewport - center) * vec2(area.z / area.w, 1.0);
            float shade = smoothstep(radii.x, max(radii.y, radii.x + 0.0001), length(d));
            finalColor = vec4(fragColor.rgb, fragColor.a * shade);
        }
        """;

    RL.Shader shader;
    /// <summary>
    /// A failure is remembered so that a broken shader is not compiled and logged again for every
    /// spotlight.
    /// </summary>
    bool loaded, failed;
    int areaLoc, heightLoc, centerLoc, radiiLoc;

    public unsafe void Draw(in UiDrawCommand c)
    {
        if (c.rect.width <= 0 || c.rect.height <= 0 || c.color.a <= 0) return;
        var color = RaylibSceneRenderer.ToRaylib(c.color);
        var r = new RL.Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
        if (!Load())
        {
            // Without the shader the layer still darkens; the hole is left out rather than the layer.
            RL.Raylib.DrawRectangleRec(r, color);
            return;
        }
        // On scaled displays the framebuffer has more pixels than the window has points.
        float sx = RL.Raylib.GetRenderWidth() / (float)Math.Max(1, RL.Raylib.GetScreenWidth());
        float sy = RL.Raylib.GetRenderHeight() / (float)Math.Max(1, RL.Raylib.GetScreenHeight());
        var area = new Vector4(c.rect.x * sx, c.rect.y * sy, c.rect.width * sx, c.rect.height * sy);
        float height = RL.Raylib.GetRenderHeight();
        var center = c.spotlightCenter;
        var radii = c.spotlightRadii;
        RL.Raylib.BeginShaderMode(shader);
        RL.Raylib.SetShaderValue(shader, areaLoc, &area, RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(shader, heightLoc, &height, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(shader, centerLoc, &center, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(shader, radiiLoc, &radii, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.DrawRectangleRec(r, color);
        // Leaving the mode flushes the batched rect while these uniforms still hold, so a second
        // spotlight can set its own.
        RL.Raylib.EndShaderMode();
    }

    unsafe bool Load()
    {
        if (loaded) return true;
        if (failed) return false;
        var source = System.Text.Encoding.UTF8.GetBytes(Fragment + "\0");
        fixed (byte* fs = source) shader = RL.Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
        // raylib hands back its default shader when compiling fails, so testing for zero alone
        // would miss it.
        if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Error("[Spotlight] the spotlight shader did not compile; spotlights darken the whole screen");
            return false;
        }
        areaLoc = RL.Raylib.GetShaderLocation(shader, "area");
        heightLoc = RL.Raylib.GetShaderLocation(shader, "framebufferHeight");
        centerLoc = RL.Raylib.GetShaderLocation(shader, "center");
        radiiLoc = RL.Raylib.GetShaderLocation(shader, "radii");
        loaded = true;
        return true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        RL.Raylib.UnloadShader(shader);
    }
}
