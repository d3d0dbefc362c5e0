using System.Numerics;
using Raylib_cs;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// One directional light plus ambient, shaded from interpolated vertex normals. Two programs share the
/// fragment stage: one for single draws (model matrix uniform) and one for instanced draws (per-instance
/// matrix attribute). When GLSL 3.30 is unavailable both fall back to raylib's default flat shader.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string VertexSingle =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexInstanced =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(base.rgb * (ambientColor + lightColor * diffuse), base.a);
        }
        """;

    private readonly Shader _single;
    private readonly Shader _instanced;
    private readonly int[] _singleLocs;
    private readonly int[] _instancedLocs;

    /// <summary>Material for <c>DrawMesh</c>; its diffuse colour is set per draw.</summary>
    public Material Single { get; }
    /// <summary>Material for <c>DrawMeshInstanced</c>.</summary>
    public Material Instanced { get; }
    /// <summary>False when the GPU could not build the lit programs and drawing is flat-coloured.</summary>
    public bool IsLit { get; }

    public Vector3 LightDirection { get; private set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Vector3 LightColor { get; private set; } = new(0.85f, 0.82f, 0.75f);
    public Vector3 AmbientColor { get; private set; } = new(0.38f, 0.42f, 0.5f);

    public LitShader()
    {
        bool glsl330 = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        _single = glsl330 ? Raylib.LoadShaderFromMemory(VertexSingle, Fragment) : default;
        _instanced = glsl330 ? Raylib.LoadShaderFromMemory(VertexInstanced, Fragment) : default;
        IsLit = glsl330 && Raylib.IsShaderValid(_single) && Raylib.IsShaderValid(_instanced)
            && _single.Id != Rlgl.GetShaderIdDefault() && _instanced.Id != Rlgl.GetShaderIdDefault();

        var single = Raylib.LoadMaterialDefault();
        var instanced = Raylib.LoadMaterialDefault();
        if (IsLit)
        {
            // raylib feeds instance matrices through the model-matrix location.
            _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
            single.Shader = _single;
            instanced.Shader = _instanced;
            _singleLocs = Locations(_single);
            _instancedLocs = Locations(_instanced);
        }
        else
        {
            _singleLocs = _instancedLocs = [];
        }
        Single = single;
        Instanced = instanced;
        SetLight(LightDirection, LightColor, AmbientColor);
    }

    private static int[] Locations(Shader s) =>
    [
        Raylib.GetShaderLocation(s, "lightDir"),
        Raylib.GetShaderLocation(s, "lightColor"),
        Raylib.GetShaderLocation(s, "ambientColor"),
    ];

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        LightDirection = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        LightColor = color;
        AmbientColor = ambient;
        if (!IsLit)
            return;
        Upload(_single, _singleLocs);
        Upload(_instanced, _instancedLocs);
    }

    private void Upload(Shader s, int[] locs)
    {
        Raylib.SetShaderValue(s, locs[0], LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[1], LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, locs[2], AmbientColor, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // UnloadMaterial would unload the shader too, which fails for the shared default one,
        // so shaders are unloaded here and only the map arrays are freed.
        if (IsLit)
        {
            Raylib.UnloadShader(_single);
            Raylib.UnloadShader(_instanced);
        }
        Raylib.MemFree(Single.Maps);
        Raylib.MemFree(Instanced.Maps);
    }
}
