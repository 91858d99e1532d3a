using System.Numerics;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Two directional lights, a sky-tinted ambient, and per-shape colour, emission and shading kind (lit, unlit, toon,
/// or lit with a bright rim for the figures). raylib's
/// desktop build runs OpenGL 3.3 core, so GLSL 330. What differs from shape to shape (its placement, its normal
/// matrix, colour, emission and shading) comes in as vertex attributes, so one instanced draw places every copy
/// of a mesh, and a merged mesh carries them per vertex; the camera and the lights are uniforms set once a pass.
/// The same lighting comes in two programs. Curved meshes (spheres, capsules) light each pixel from its
/// interpolated normal. A mesh of flat faces (boxes, planes) has one normal across each face, so whatever
/// depends on the normal alone (the diffuse and ambient light) is worked out once a face, in the vertex stage,
/// and only what depends on where the eye is (the highlight and the rim) per pixel: the same light, for less work
/// per pixel, where most of the pixels are.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Attribute slots past raylib's own (0 to 7): the placement's rows, the normal matrix's rows, colour, emission.
    public const uint ModelRow0 = 8, NormalRow0 = 11, ColorSlot = 14, EmissionSlot = 15;

    private const string VertexSource = """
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
        out vec3 fragPos;
        flat out vec4 colDiffuse;
        flat out vec3 emission;
        flat out int shading;
        #ifdef FLAT_FACES
        uniform vec3 lightDir0;
        uniform vec3 lightColor0;
        uniform vec3 lightDir1;
        uniform vec3 lightColor1;
        uniform vec3 ambient;
        flat out vec3 faceNormal;
        flat out vec3 faceDiffuse;
        flat out vec3 faceAmbient;
        flat out float faceD0;
        float band(float x) { return x > 0.6 ? 1.0 : (x > 0.2 ? 0.6 : 0.15); }
        #else
        out vec3 fragNormal;
        #endif
        void main() {
            vec4 p = vec4(vertexPosition, 1.0);
            fragPos = vec3(dot(modelRow0, p), dot(modelRow1, p), dot(modelRow2, p));
            vec3 normal = normalize(vec3(dot(normalRow0.xyz, vertexNormal), dot(normalRow1.xyz, vertexNormal), dot(normalRow2.xyz, vertexNormal)));
            colDiffuse = shapeColor;
            emission = shapeEmission.rgb;
            shading = int(shapeEmission.w + 0.5);
            #ifdef FLAT_FACES
            // What the pixel stage would work out from this face's one normal, worked out once.
            vec3 n = normalize(normal);
            float d0 = max(dot(n, -lightDir0), 0.0);
            float d1 = max(dot(n, -lightDir1), 0.0);
            if (shading == 2) { d0 = band(d0); d1 = band(d1); }
            vec3 amb = ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            faceNormal = n;
            faceDiffuse = amb + lightColor0 * d0 + lightColor1 * d1;
            faceAmbient = amb;
            faceD0 = d0;
            #else
            fragNormal = normal;
            #endif
            gl_Position = viewProjection * vec4(fragPos, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPos;
        flat in vec4 colDiffuse;
        flat in vec3 emission;
        flat in int shading;          // 0 lit, 1 unlit, 2 toon, 3 lit with a bright rim
        uniform vec3 lightDir0;       // where the light travels
        uniform vec3 lightColor0;
        uniform vec3 lightDir1;
        uniform vec3 lightColor1;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        #ifdef FLAT_FACES
        flat in vec3 faceNormal;
        flat in vec3 faceDiffuse;
        flat in vec3 faceAmbient;
        flat in float faceD0;
        #else
        in vec3 fragNormal;
        float band(float x) { return x > 0.6 ? 1.0 : (x > 0.2 ? 0.6 : 0.15); }
        #endif
        out vec4 finalColor;

        void main() {
            if (shading == 1) { finalColor = vec4(colDiffuse.rgb + emission, colDiffuse.a); return; }
            vec3 v = normalize(viewPos - fragPos);
            #ifdef FLAT_FACES
            vec3 n = faceNormal;
            float d0 = faceD0;
            vec3 diffuse = faceDiffuse;
            vec3 amb = faceAmbient;
            #else
            vec3 n = normalize(fragNormal);
            float d0 = max(dot(n, -lightDir0), 0.0);
            float d1 = max(dot(n, -lightDir1), 0.0);
            if (shading == 2) { d0 = band(d0); d1 = band(d1); }
            // Sky above, a darker bounce below: shapes read better than under a flat ambient.
            vec3 amb = ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            vec3 diffuse = amb + lightColor0 * d0 + lightColor1 * d1;
            #endif
            vec3 h = normalize(-lightDir0 + v);
            // Whole powers by multiplying: the same values as pow(), without its logarithm and exponential.
            float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16;
            float shine = ((shading == 0 || shading == 3) && d0 > 0.0) ? s32 * s8 * 0.18 : 0.0;
            // A faint rim keeps dark objects apart from a dark backdrop; a figure's is a bright back light.
            float edge = 1.0 - max(dot(n, v), 0.0);
            float edge3 = edge * edge * edge;
            vec3 rim = shading == 3 ? edge3 * edge * vec3(0.62, 0.6, 0.56) : edge3 * 0.12 * amb;
            vec3 c = colDiffuse.rgb * diffuse + lightColor0 * shine + rim + emission;
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    private readonly Program _curved = new(flatFaces: false);
    private readonly Program _flat = new(flatFaces: true);
    private Program? _bound;

    /// <summary>
    /// Starts a pass: the camera (raylib's current view and projection, as BeginMode3D left them) and the lights
    /// into both programs. Light directions are in raylib's space (mirrored), already normalised.
    /// </summary>
    public void Begin(in Lights lights)
    {
        var viewProjection = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        _flat.Set(viewProjection, lights);
        _curved.Set(viewProjection, lights);
        _bound = _curved;
    }

    /// <summary>Binds the program for a mesh of flat faces or a curved one (within a pass: its uniforms are set).</summary>
    public void Use(bool flatFaces)
    {
        var program = flatFaces ? _flat : _curved;
        if (ReferenceEquals(program, _bound)) return;
        Rlgl.EnableShader(program.Id);
        _bound = program;
    }

    /// <summary>Binds the last program again within a pass, after raylib's own batch has drawn.</summary>
    public void Resume() => Rlgl.EnableShader((_bound ?? _curved).Id);

    /// <summary>Ends a pass: raylib's own batch draws with its own shader again.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        _flat.Dispose();
        _curved.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _viewProjection, _dir0, _color0, _dir1, _color1, _ambient, _viewPos;

        public Program(bool flatFaces)
        {
            string head = flatFaces ? "#version 330\n#define FLAT_FACES\n" : "#version 330\n";
            _shader = RL.LoadShaderFromMemory(head + VertexSource, head + FragmentSource);
            if (!RL.IsShaderValid(_shader)) throw new InvalidOperationException($"the lit shader ({(flatFaces ? "flat faces" : "curved")}) did not compile");
            _viewProjection = RL.GetShaderLocation(_shader, "viewProjection");
            _dir0 = RL.GetShaderLocation(_shader, "lightDir0");
            _color0 = RL.GetShaderLocation(_shader, "lightColor0");
            _dir1 = RL.GetShaderLocation(_shader, "lightDir1");
            _color1 = RL.GetShaderLocation(_shader, "lightColor1");
            _ambient = RL.GetShaderLocation(_shader, "ambient");
            _viewPos = RL.GetShaderLocation(_shader, "viewPos");
        }

        public uint Id => _shader.Id;

        /// <summary>Binds the program and gives it the pass's camera and lights.</summary>
        public void Set(in Matrix4x4 viewProjection, in Lights lights)
        {
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(_viewProjection, viewProjection);
            Set(_dir0, lights.Direction0);
            Set(_color0, lights.Color0);
            Set(_dir1, lights.Direction1);
            Set(_color1, lights.Color1);
            Set(_ambient, lights.Ambient);
            Set(_viewPos, lights.ViewPosition);
        }

        private static void Set(int loc, Vector3 v)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }

        public void Dispose() => RL.UnloadShader(_shader);
    }
}

/// <summary>The lights of a pass, in raylib's (mirrored) space.</summary>
internal readonly record struct Lights(Vector3 Direction0, Vector3 Color0, Vector3 Direction1, Vector3 Color1, Vector3 Ambient, Vector3 ViewPosition);
