using System.Numerics;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>
/// One small GLSL 330 program for every mesh: a directional light with a wrap term, an ambient term that is a
/// little brighter facing the sky, and distance fog (linear, exponential or squared exponential). The instanced
/// form lights the same way and takes each copy's matrices and colour from a per-copy buffer.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw: each copy brings its model matrix, its normal matrix (rows, the
    // first carrying the unlit flag) and its colour.
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceNormal0;
        layout(location = 13) in vec4 instanceNormal1;
        layout(location = 14) in vec4 instanceNormal2;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProj;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragUnlit;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz) * vertexNormal;
            fragColor = instanceColor;
            fragUnlit = instanceNormal0.w;
            gl_Position = viewProj * world;
        }
        """;

    // Many parts placed in the world ahead, in one draw: each corner brings its world position and normal, and
    // its part's colour and unlit flag.
    const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in float vertexUnlit;
        uniform mat4 viewProj;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragUnlit;
        void main()
        {
            fragPos = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragUnlit = vertexUnlit;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    const string PlainInputs = """
        uniform vec4 colDiffuse;
        uniform float unlit;
        #define BASE colDiffuse
        #define UNLIT unlit
        """;

    const string InstancedInputs = """
        in vec4 fragColor;
        in float fragUnlit;
        #define BASE fragColor
        #define UNLIT fragUnlit
        """;

    // The light of a point of a surface: shared by every program.
    const string Shading = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform int pointCount;
        vec4 shade(vec3 pos, vec3 n, vec4 base, float unlit)
        {
            float diff = max(dot(n, -lightDir), 0.0);
            float sky = 0.75 + 0.25 * n.y;
            vec3 light = ambient * sky + lightColor * diff;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 to = pointPos[i].xyz - pos;
                float d = length(to);
                float k = clamp(1.0 - d / max(pointPos[i].w, 0.001), 0.0, 1.0);
                light += pointColor[i] * (k * k) * max(dot(n, to / max(d, 0.0001)), 0.0);
            }
            vec3 lit = base.rgb * light;
            lit = mix(lit, base.rgb, unlit);
            float f = 1.0;
            if (fogParams.x > 0.5)
            {
                float d = length(viewPos - pos);
                if (fogParams.x < 1.5) f = clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.y * d);
                else { float k = fogParams.y * d; f = exp(-k * k); }
            }
            return vec4(mix(fogColor.rgb, lit, f), base.a);
        }
        """;

    const string Fragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            finalColor = shade(fragPos, n, BASE, UNLIT);
        }
        """;

    // A small ball or egg drawn on a square facing the eye: each pixel finds where its ray meets the ball
    // (worked out in the ball's own space, where it is the sphere of diameter 1), and takes that point's
    // normal, light and depth. Each corner brings the square's corner in the world, the ball's colour with the
    // unlit flag, and the rows of the ball's world-to-own matrix.
    const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec4 ownRow0;
        in vec4 ownRow1;
        in vec4 ownRow2;
        uniform mat4 viewProj;
        out vec3 fragPos;
        flat out vec4 fragColor;
        flat out vec4 fragRow0;
        flat out vec4 fragRow1;
        flat out vec4 fragRow2;
        void main()
        {
            fragPos = vertexPosition;
            fragColor = vertexColor;
            fragRow0 = ownRow0;
            fragRow1 = ownRow1;
            fragRow2 = ownRow2;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    const string ImpostorFragment = """
        in vec3 fragPos;
        flat in vec4 fragColor;
        flat in vec4 fragRow0;
        flat in vec4 fragRow1;
        flat in vec4 fragRow2;
        uniform mat4 viewProj;
        uniform vec4 parallel;
        out vec4 finalColor;
        void main()
        {
            // A map's rays run side by side along its view; an eye's spread from the eye.
            vec3 from = parallel.w > 0.5 ? fragPos : viewPos;
            vec3 dir = parallel.w > 0.5 ? parallel.xyz : fragPos - viewPos;
            vec4 eye = vec4(from, 1.0);
            vec3 o = vec3(dot(fragRow0, eye), dot(fragRow1, eye), dot(fragRow2, eye));
            vec3 d = vec3(dot(fragRow0.xyz, dir), dot(fragRow1.xyz, dir), dot(fragRow2.xyz, dir));
            float a = dot(d, d), b = dot(o, d), c = dot(o, o) - 0.25;
            float disc = b * b - a * c;
            if (disc < 0.0) discard;
            float t = (-b - sqrt(disc)) / a;
            vec3 own = o + t * d;
            vec3 hit = from + t * dir;
            vec3 n = normalize(fragRow0.xyz * own.x + fragRow1.xyz * own.y + fragRow2.xyz * own.z);
            vec4 clip = viewProj * vec4(hit, 1.0);
            gl_FragDepth = clamp(0.5 * clip.z / clip.w + 0.5, 0.0, 1.0);
            finalColor = shade(hit, n, vec4(fragColor.rgb, 1.0), fragColor.a);
        }
        """;

    public readonly Shader Shader;
    public const int MaxPointLights = 4;
    readonly int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogParams, locUnlit, locPointPos, locPointColor, locPointCount, locViewProj, locParallel;
    float lastUnlit = -1;

    /// <summary>
    /// The program for one mesh per draw, for many copies of one mesh per draw (<paramref name="instanced"/>),
    /// or for many parts already placed in the world (<paramref name="merged"/>).
    /// </summary>
    public LitShader(bool instanced = false, bool merged = false, bool impostor = false)
    {
        Instanced = instanced || merged || impostor;
        string fragment = impostor ? "#version 330\n" + Shading + "\n" + ImpostorFragment
            : "#version 330\n" + (Instanced ? InstancedInputs : PlainInputs) + "\n" + Shading + "\n" + Fragment;
        Shader = Raylib.LoadShaderFromMemory(impostor ? ImpostorVertex : merged ? MergedVertex : instanced ? InstancedVertex : Vertex, fragment);
        RowAttribute0 = Raylib.GetShaderLocationAttrib(Shader, "ownRow0");
        RowAttribute1 = Raylib.GetShaderLocationAttrib(Shader, "ownRow1");
        RowAttribute2 = Raylib.GetShaderLocationAttrib(Shader, "ownRow2");
        PositionAttribute = Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        NormalAttribute = Raylib.GetShaderLocationAttrib(Shader, "vertexNormal");
        ColorAttribute = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
        UnlitAttribute = Raylib.GetShaderLocationAttrib(Shader, "vertexUnlit");
        locViewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        locParallel = Raylib.GetShaderLocation(Shader, "parallel");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        locPointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        locPointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        locPointCount = Raylib.GetShaderLocation(Shader, "pointCount");
    }

    /// <summary>Point lights of the view: position and range (renderer space), colour times intensity.</summary>
    public void SetPointLights(ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colors)
    {
        int n = Math.Min(Math.Min(posRange.Length, colors.Length), MaxPointLights);
        if (n > 0)
        {
            fixed (Vector4* p = posRange) Raylib.SetShaderValueV(Shader, locPointPos, p, ShaderUniformDataType.Vec4, n);
            fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, locPointColor, c, ShaderUniformDataType.Vec3, n);
        }
        Raylib.SetShaderValue(Shader, locPointCount, &n, ShaderUniformDataType.Int);
    }

    public bool Instanced { get; }

    /// <summary>Where the program takes each corner's position, normal and colour (-1 when it takes none).</summary>
    public readonly int PositionAttribute, NormalAttribute, ColorAttribute, UnlitAttribute;
    /// <summary>Where the ball program takes the rows of each ball's world-to-own matrix.</summary>
    public readonly int RowAttribute0, RowAttribute1, RowAttribute2;

    public bool Valid => Shader.Id != 0 && locLightDir >= 0 && (!Instanced || locViewProj >= 0);

    /// <summary>The view and projection of the current 3-D mode, for the instanced program.</summary>
    public void SetViewProjection()
    {
        var vp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(locViewProj, vp);
    }

    /// <summary>For the ball program: whether the view's rays run side by side (a map), and along what.</summary>
    public void SetParallelRays(bool parallel, Vector3 direction)
    {
        var v = new Vector4(direction, parallel ? 1f : 0f);
        Raylib.SetShaderValue(Shader, locParallel, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per-view values; every vector is in the renderer's (mirrored) space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector4 fogColor, Vector4 fogParams)
    {
        Set(locLightDir, Vector3.Normalize(lightDirection));
        Set(locLightColor, lightColor);
        Set(locAmbient, ambient);
        Set(locViewPos, viewPos);
        Raylib.SetShaderValue(Shader, locFogColor, &fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locFogParams, &fogParams, ShaderUniformDataType.Vec4);
        lastUnlit = -1;
        SetUnlit(false);
    }

    public void SetUnlit(bool on)
    {
        if (Instanced) return;
        float v = on ? 1f : 0f;
        if (v == lastUnlit) return;
        lastUnlit = v;
        Raylib.SetShaderValue(Shader, locUnlit, &v, ShaderUniformDataType.Float);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
