using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// One directional light plus ambient, with a touch of sky from above so faces turned away from the
/// light still read as round. raylib fills the matrices and the diffuse colour; the rest is ours.
/// The light's colour tints the direct light only, and only part of it (<see cref="DirectColour"/>):
/// the ambient keeps the surfaces' own colours, so a dim or coloured stage light changes the mood of
/// the arena without taking the ground and the contestants out of sight.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDirection), 0.0);
            float sky = ambient * (0.75 + 0.25 * n.y);
            vec3 lit = colDiffuse.rgb * (vec3(sky) + lightColor * ((1.0 - ambient) * direct));
            finalColor = vec4(lit + colDiffuse.rgb * emission, colDiffuse.a);
        }
        """;

    /// <summary>
    /// The same light for parts gathered into one mesh (<see cref="MeshBatch"/>), each vertex in its
    /// part's own space: its first texture coordinate numbers the part, whose matrices are in
    /// <c>parts</c>, and the vertex is placed and turned by the very operations of the shader above, so
    /// it lands on the same float. Each vertex brings its part's colour, and its alpha the part's glow
    /// (gathered parts are opaque), handed to the pixels flat.
    /// </summary>
    private const string GatheredVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec4 parts[PARTS_VECTORS];
        out vec3 fragNormal;
        flat out vec4 fragColor;
        void main()
        {
            int at = int(vertexTexCoord.x) * PART_VECTORS;
            mat4 mvp = mat4(parts[at], parts[at + 1], parts[at + 2], parts[at + 3]);
            mat4 matNormal = mat4(parts[at + 4], parts[at + 5], parts[at + 6], vec4(0.0));
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string GatheredFragmentSource = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDirection), 0.0);
            float sky = ambient * (0.75 + 0.25 * n.y);
            vec3 lit = fragColor.rgb * (vec3(sky) + lightColor * ((1.0 - ambient) * direct));
            finalColor = vec4(lit + fragColor.rgb * fragColor.a, 1.0);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _emission;
    private float _lastEmission = float.NaN;

    /// <param name="gathered">For parts gathered into one mesh (<see cref="MeshBatch"/>): colour and glow come with the vertices.</param>
    public LitShader(bool gathered = false)
    {
        Shader = gathered
            ? Raylib.LoadShaderFromMemory(GatheredVertex(), GatheredFragmentSource)
            : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader did not compile; the GL driver's log above says why.");
        }
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        Parts = gathered ? Raylib.GetShaderLocation(Shader, "parts") : -1;
    }

    /// <summary>Where the gathered shader takes its parts' matrices (<see cref="MeshBatch.PartMatrices"/>); -1 for the other.</summary>
    public int Parts { get; }

    private static string GatheredVertex() => GatheredVertexSource
        .Replace("PARTS_VECTORS", (MeshBatch.PartsPerMesh * MeshBatch.VectorsPerPart).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("PART_VECTORS", MeshBatch.VectorsPerPart.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public Shader Shader { get; }

    /// <summary>
    /// How much of the light's colour reaches the direct light: enough to see a grey, teal or orange
    /// stage light on the ground, little enough that the darkest of them keeps the ground at more than
    /// seven tenths of its brightness under white light.
    /// </summary>
    public const float LightTint = 0.6f;

    /// <summary>The direct light's colour for a light of <paramref name="color"/>: white, part of the way to it.</summary>
    public static Vector3 DirectColour(Vector3 color) => Vector3.Lerp(Vector3.One, color, LightTint);

    public void SetLight(DrawCalls draw, Vector3 direction, Vector3 color, float ambient)
    {
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        draw.ShaderVec3(Shader, _lightDirection, dir);
        draw.ShaderVec3(Shader, _lightColor, DirectColour(color));
        draw.ShaderFloat(Shader, _ambient, Math.Clamp(ambient, 0f, 1f));
    }

    public void SetEmission(DrawCalls draw, float emission)
    {
        if (_emission < 0)
        {
            return;
        }
        // Most materials glow 0; skipping the unchanged value saves a GL call per object.
        if (emission == _lastEmission)
        {
            return;
        }
        _lastEmission = emission;
        draw.ShaderFloat(Shader, _emission, emission);
    }

    /// <summary>Forgets the uploaded values, so the next frame sets each one it uses (a recorded frame must not lean on an earlier one).</summary>
    public void ForgetUploads() => _lastEmission = float.NaN;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
