using System.Numerics;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Two directional lights, a sky-tinted ambient, and per-shape colour, emission and shading kind. raylib's
/// desktop build runs OpenGL 3.3 core, so GLSL 330. What differs from shape to shape (its placement, its normal
/// matrix, colour, emission and shading) comes in as vertex attributes, so one instanced draw places every copy
/// of a mesh, and a merged mesh carries them per vertex; the camera and the lights are uniforms set once a pass.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Attribute slots past raylib's own (0 to 7): the placement's rows, the normal matrix's rows, colour, emission.
    public const uint ModelRow0 = 8, NormalRow0 = 11, ColorSlot = 14, EmissionSlot = 15;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 modelRow0;
        layout(location = 9) in vec4 modelRow1;
        layout(location = 10) in vec4 modelRow2;
        layout(location = 11) in vec4 normalRow0;
        layout(location = 12) in vec4 normalRow1;
        layout(location = 13) in vec4 normalRow2;
        layout(location = 14) in vec4 shapeColor;
        layout(location = 15) in vec4 shapeEmission;   // rgb, and the shading kind in w
        uniform mat4 viewProjection;
        // The depth-only pass runs this same code: the same position, to the bit, in both.
        invariant gl_Position;
        out vec3 fragPos;
        out vec3 fragNormal;
        flat out vec4 colDiffuse;
        flat out vec3 emission;
        flat out int shading;
        void main() {
            vec4 p = vec4(vertexPosition, 1.0);
            fragPos = vec3(dot(modelRow0, p), dot(modelRow1, p), dot(modelRow2, p));
            fragNormal = normalize(vec3(dot(normalRow0.xyz, vertexNormal), dot(normalRow1.xyz, vertexNormal), dot(normalRow2.xyz, vertexNormal)));
            colDiffuse = shapeColor;
            emission = shapeEmission.rgb;
            shading = int(shapeEmission.w + 0.5);
            gl_Position = viewProjection * vec4(fragPos, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        flat in vec4 colDiffuse;
        flat in vec3 emission;
        flat in int shading;          // 0 lit, 1 unlit, 2 toon
        uniform vec3 lightDir0;       // where the light travels
        uniform vec3 lightColor0;
        uniform vec3 lightDir1;
        uniform vec3 lightColor1;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        out vec4 finalColor;

        float band(float x) { return x > 0.6 ? 1.0 : (x > 0.2 ? 0.6 : 0.15); }

        void main() {
            if (shading == 1) { finalColor = vec4(colDiffuse.rgb + emission, colDiffuse.a); return; }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            float d0 = max(dot(n, -lightDir0), 0.0);
            float d1 = max(dot(n, -lightDir1), 0.0);
            if (shading == 2) { d0 = band(d0); d1 = band(d1); }
            // Sky above, a darker bounce below: shapes read better than under a flat ambient.
            vec3 amb = ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            vec3 diffuse = amb + lightColor0 * d0 + lightColor1 * d1;
            vec3 h = normalize(-lightDir0 + v);
            // Whole powers by multiplying: the same values as pow(), without its logarithm and exponential.
            float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16;
            float shine = (shading == 0 && d0 > 0.0) ? s32 * s8 * 0.18 : 0.0;
            // A faint rim keeps dark objects apart from a dark backdrop.
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.12;
            vec3 c = colDiffuse.rgb * diffuse + lightColor0 * shine + rim * amb + emission;
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    // Depths only: the same placement as the lit pass (the same vertex code), no colour.
    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;

    private readonly int _locViewProjection, _locDir0, _locColor0, _locDir1, _locColor1, _locAmbient, _locViewPos, _locDepthViewProjection;
    private readonly Shader _depth;
    private Matrix4x4 _viewProjection;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, SceneRenderer.Exp.Contains("cheapfs") ? "#version 330\nflat in vec4 colDiffuse;\nout vec4 finalColor;\nvoid main(){ finalColor = colDiffuse; }\n" : FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile");
        _locViewProjection = RL.GetShaderLocation(Shader, "viewProjection");
        _locDir0 = RL.GetShaderLocation(Shader, "lightDir0");
        _locColor0 = RL.GetShaderLocation(Shader, "lightColor0");
        _locDir1 = RL.GetShaderLocation(Shader, "lightDir1");
        _locColor1 = RL.GetShaderLocation(Shader, "lightColor1");
        _locAmbient = RL.GetShaderLocation(Shader, "ambient");
        _locViewPos = RL.GetShaderLocation(Shader, "viewPos");
        _depth = RL.LoadShaderFromMemory(VertexSource, DepthFragmentSource);
        if (!RL.IsShaderValid(_depth)) throw new InvalidOperationException("the depth shader did not compile");
        _locDepthViewProjection = RL.GetShaderLocation(_depth, "viewProjection");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Starts a pass: the shader bound, with the camera (raylib's current view and projection, as BeginMode3D
    /// left them) and the lights. Light directions are in raylib's space (mirrored), already normalised.
    /// </summary>
    public void Begin(in Lights lights)
    {
        _viewProjection = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_locDepthViewProjection, _viewProjection);
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_locViewProjection, _viewProjection);
        Set(_locDir0, lights.Direction0);
        Set(_locColor0, lights.Color0);
        Set(_locDir1, lights.Direction1);
        Set(_locColor1, lights.Color1);
        Set(_locAmbient, lights.Ambient);
        Set(_locViewPos, lights.ViewPosition);
    }

    /// <summary>Binds the depth-only shader within a pass, colour writes off: draws from here lay down their depths only.</summary>
    public void BeginDepthOnly()
    {
        Rlgl.EnableShader(_depth.Id);
        Rlgl.ColorMask(false, false, false, false);
    }

    /// <summary>Back from depths only to the lit shader, colour writes on.</summary>
    public void EndDepthOnly()
    {
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableShader(Shader.Id);
    }

    /// <summary>Binds the shader again within a pass: its uniforms are still the pass's.</summary>
    public void Resume() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Ends a pass: raylib's own batch draws with its own shader again.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        RL.UnloadShader(_depth);
        RL.UnloadShader(Shader);
    }
}

/// <summary>The lights of a pass, in raylib's (mirrored) space.</summary>
internal readonly record struct Lights(Vector3 Direction0, Vector3 Color0, Vector3 Direction1, Vector3 Color1, Vector3 Ambient, Vector3 ViewPosition);
