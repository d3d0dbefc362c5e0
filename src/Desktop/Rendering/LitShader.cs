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
        out float fragDepth;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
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
        out float fragDepth;
        void main()
        {
            // The cofactor matrix is the inverse transpose up to a scale, which the normalise removes;
            // it costs three cross products where an inverse per vertex is dear on a software rasteriser.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handed = sign(dot(m[0], cofactor[0]));
            fragNormal = normalize(cofactor * vertexNormal) * handed;
            fragColor = vertexColor;
            // Two matrix-vector products, not a matrix product per vertex.
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
            fragDepth = gl_Position.w;
        }
        """;

    private const string Fragment =
        """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        // start, end, strength (0 = off)
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec4 base = colDiffuse * fragColor;
            vec3 lit = mix(base.rgb * (ambientColor + lightColor * diffuse), base.rgb, unlit);
            float fog = fogParams.z * clamp((fragDepth - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    // Per-vertex variants for software rasterisers, where every fragment instruction is paid for on the CPU
    // and the vertices are few: the light is worked out at the corners and only blended across the pixels.
    // Diffuse light on the small round shapes, which take the coarse mesh, looks the same; flat faces are
    // exact. Fog stays exact too: its unclamped ramp is linear in view depth and only clamped per pixel.
    private const string LightAtVertex =
        """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        // start, end, strength (0 = off)
        uniform vec3 fogParams;
        out vec3 fragLight;
        out vec4 fragColor;
        out float fragFog;
        void shade(vec3 n, vec4 color, float depth)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            fragLight = mix(ambientColor + lightColor * diffuse, vec3(1.0), unlit);
            fragColor = color;
            fragFog = (depth - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001);
        }
        """;

    private const string VertexSinglePerVertex =
        "#version 330\n" + LightAtVertex +
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            shade(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz), vertexColor, gl_Position.w);
        }
        """;

    private const string VertexInstancedPerVertex =
        "#version 330\n" + LightAtVertex +
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handed = sign(dot(m[0], cofactor[0]));
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
            shade(normalize(cofactor * vertexNormal) * handed, vertexColor, gl_Position.w);
        }
        """;

    private const string FragmentPerVertex =
        """
        #version 330
        in vec3 fragLight;
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            float fog = fogParams.z * clamp(fragFog, 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fog), base.a);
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
    /// <summary>Whether the light is worked out per vertex (software GL) rather than per pixel.</summary>
    public bool PerVertex { get; }
    /// <summary>False when the GPU could not build the lit programs and drawing is flat-coloured.</summary>
    public bool IsLit { get; }

    public Vector3 LightDirection { get; private set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Vector3 LightColor { get; private set; } = new(0.85f, 0.82f, 0.75f);
    public Vector3 AmbientColor { get; private set; } = new(0.38f, 0.42f, 0.5f);

    /// <param name="perVertex">Light at the vertices instead of the pixels (for software rasterisers).</param>
    public LitShader(bool perVertex = false)
    {
        bool glsl330 = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        PerVertex = perVertex;
        string fragment = perVertex ? FragmentPerVertex : Fragment;
        _single = glsl330 ? Raylib.LoadShaderFromMemory(perVertex ? VertexSinglePerVertex : VertexSingle, fragment) : default;
        _instanced = glsl330 ? Raylib.LoadShaderFromMemory(perVertex ? VertexInstancedPerVertex : VertexInstanced, fragment) : default;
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
        Raylib.GetShaderLocation(s, "unlit"),
        Raylib.GetShaderLocation(s, "fogParams"),
        Raylib.GetShaderLocation(s, "fogColor"),
    ];

    private bool _unlit;
    private bool _unlitSet;

    /// <summary>Switches lighting off for following draws (glowing bits, markers). Cheap when unchanged.</summary>
    public void SetUnlit(bool unlit)
    {
        if (!IsLit || (_unlitSet && unlit == _unlit))
            return;
        _unlit = unlit;
        _unlitSet = true;
        float v = unlit ? 1f : 0f;
        Raylib.SetShaderValue(_single, _singleLocs[3], v, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_instanced, _instancedLocs[3], v, ShaderUniformDataType.Float);
    }

    /// <summary>Linear fog by view depth; <paramref name="enabled"/> false turns it off.</summary>
    public void SetFog(bool enabled, Vector3 color, float start, float end)
    {
        if (!IsLit)
            return;
        var p = new Vector3(start, end, enabled ? 1f : 0f);
        Raylib.SetShaderValue(_single, _singleLocs[4], p, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_instanced, _instancedLocs[4], p, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_single, _singleLocs[5], color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_instanced, _instancedLocs[5], color, ShaderUniformDataType.Vec3);
    }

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
