using System.Numerics;
using Raylib_cs;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Two directional lights, a sky-tinted ambient, per-draw colour, emission and shading kind. raylib's desktop
/// build runs OpenGL 3.3 core, so GLSL 330. DrawMesh draws at once (it is not batched), so uniforms set right
/// before it apply to that draw only.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int shading;          // 0 lit, 1 unlit, 2 toon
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
            float shine = (shading == 0 && d0 > 0.0) ? pow(max(dot(n, h), 0.0), 40.0) * 0.18 : 0.0;
            // A faint rim keeps dark objects apart from a dark backdrop.
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 c = colDiffuse.rgb * diffuse + lightColor0 * shine + rim * amb + emission;
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    private readonly int _locEmission, _locShading, _locDir0, _locColor0, _locDir1, _locColor1, _locAmbient, _locViewPos;
    private Raylib_cs.Material _material;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
        _locEmission = RL.GetShaderLocation(Shader, "emission");
        _locShading = RL.GetShaderLocation(Shader, "shading");
        _locDir0 = RL.GetShaderLocation(Shader, "lightDir0");
        _locColor0 = RL.GetShaderLocation(Shader, "lightColor0");
        _locDir1 = RL.GetShaderLocation(Shader, "lightDir1");
        _locColor1 = RL.GetShaderLocation(Shader, "lightColor1");
        _locAmbient = RL.GetShaderLocation(Shader, "ambient");
        _locViewPos = RL.GetShaderLocation(Shader, "viewPos");
        _material = RL.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Light directions are in raylib's space (mirrored), already normalised.</summary>
    public void SetLights(Vector3 dir0, Vector3 color0, Vector3 dir1, Vector3 color1, Vector3 ambient, Vector3 viewPos)
    {
        Set(_locDir0, dir0);
        Set(_locColor0, color0);
        Set(_locDir1, dir1);
        Set(_locColor1, color1);
        Set(_locAmbient, ambient);
        Set(_locViewPos, viewPos);
    }

    public void Draw(Raylib_cs.Mesh mesh, in Matrix4x4 raylibMatrix, Raylib_cs.Color color, Vector3 emission, int shading)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Set(_locEmission, emission);
        RL.SetShaderValue(Shader, _locShading, &shading, ShaderUniformDataType.Int);
        RL.DrawMesh(mesh, _material, raylibMatrix);
    }

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        RL.UnloadShader(Shader);
        // The material owns only its maps; unloading it would unload the shader a second time.
        RL.MemFree(_material.Maps);
    }
}
