namespace Farshot.Desktop.Rendering;

/// <summary>
/// Sun, ambient, hemisphere sky light, exp² fog and up to 8 point lights, with vertex colours. Two programs over the
/// same uniforms: what no point light reaches is lit wholly per vertex and hands one colour to a pass-through
/// fragment stage (llvmpipe pays for every varying in triangle setup and per fragment); the rest adds the point
/// lights per fragment.
/// </summary>
static class LitShader
{
    public const int MaxPointLights = 8;
    /// <summary>Parts a skinned draw can move (three rows of a matrix each in <c>partRows</c>).</summary>
    public const int MaxParts = 32;

    /// <summary>
    /// The same vertex program for rigidly skinned meshes: the part index rides in the first texture coordinate, and
    /// the part rows put vertices straight into the world (skins draw with an identity model matrix).
    /// </summary>
    public static string Skinned(string vertex) => vertex.Replace("#version 330\n", "#version 330\n#define SKINNED\n");

    /// <summary>
    /// The per-vertex program for merged static geometry: already in world space, with the sun's and the sky's light
    /// worked out on the CPU (<see cref="SkyLight"/>) in the tangent slot, so only fog is left per vertex.
    /// </summary>
    public static string Baked(string vertex) => vertex.Replace("#version 330\n", "#version 330\n#define BAKED\n");

    public const string VertexLit = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform vec3 emissive;
        uniform int unlit;
        out vec4 fragColor;
        #ifdef SKINNED
        in vec2 vertexTexCoord;
        uniform vec4 partRows[96];
        #endif
        #ifdef BAKED
        in vec4 vertexTangent;
        #endif
        // both programs must put a vertex at the same depth: a lamp's pixels are drawn again over the plain pass
        invariant gl_Position;
        void main() {
            vec3 pos = vertexPosition;
            vec3 nrm = vertexNormal;
            #ifdef SKINNED
            // rigid parts: three rows of the part's matrix, chosen by the index each vertex carries
            int k = int(vertexTexCoord.x + 0.5) * 3;
            vec4 v = vec4(vertexPosition, 1.0), d = vec4(vertexNormal, 0.0);
            pos = vec3(dot(partRows[k], v), dot(partRows[k + 1], v), dot(partRows[k + 2], v));
            nrm = vec3(dot(partRows[k], d), dot(partRows[k + 1], d), dot(partRows[k + 2], d));
            #endif
            vec4 base = vertexColor * colDiffuse;
            if (unlit == 1) {
                fragColor = base;
            } else {
                // llvmpipe shades vertices on the drawing thread: skip what is known already
                #if defined(SKINNED) || defined(BAKED)
                vec3 p = pos;
                #else
                vec3 p = vec3(matModel * vec4(pos, 1.0));
                #endif
                #ifdef BAKED
                vec3 light = vertexTangent.rgb;
                #else
                #ifdef SKINNED
                vec3 n = normalize(nrm);
                #else
                vec3 n = normalize(vec3(matNormal * vec4(nrm, 0.0)));
                #endif
                vec3 light = ambient + mix(groundColor, skyColor, n.y * 0.5 + 0.5) * 0.35 + sunColor * max(dot(n, -sunDir), 0.0);
                #endif
                float z = length(viewPos - p) * fogDensity;
                float fog = clamp(1.0 - exp(-z * z), 0.0, 1.0);
                fragColor = vec4(mix(base.rgb * light + emissive, fogColor, fog), base.a);
            }
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    /// <summary>
    /// raylib's 2D batch without its texture: a flat fill costs a texture fetch per pixel under llvmpipe, and the
    /// default white texel times white leaves the colour as it was.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string PassThrough = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // sun, sky and fog per vertex (llvmpipe pays per fragment); point lights per fragment, where flashes need them
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float fogDensity;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        #ifdef SKINNED
        in vec2 vertexTexCoord;
        uniform vec4 partRows[96];
        #endif
        // both programs must put a vertex at the same depth: a lamp's pixels are drawn again over the plain pass
        invariant gl_Position;
        void main() {
            vec3 pos = vertexPosition;
            vec3 nrm = vertexNormal;
            #ifdef SKINNED
            // rigid parts: three rows of the part's matrix, chosen by the index each vertex carries
            int k = int(vertexTexCoord.x + 0.5) * 3;
            vec4 v = vec4(vertexPosition, 1.0), d = vec4(vertexNormal, 0.0);
            pos = vec3(dot(partRows[k], v), dot(partRows[k + 1], v), dot(partRows[k + 2], v));
            nrm = vec3(dot(partRows[k], d), dot(partRows[k + 1], d), dot(partRows[k + 2], d));
            #endif
            #ifdef SKINNED
            fragPos = pos;
            vec3 n = normalize(nrm);
            #else
            fragPos = vec3(matModel * vec4(pos, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(nrm, 0.0)));
            #endif
            fragNormal = n;
            fragColor = vertexColor;
            fragLight = ambient + mix(groundColor, skyColor, n.y * 0.5 + 0.5) * 0.35 + sunColor * max(dot(n, -sunDir), 0.0);
            float z = length(viewPos - fragPos) * fogDensity;
            fragFog = clamp(1.0 - exp(-z * z), 0.0, 1.0);
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 emissive;
        uniform int unlit;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * colDiffuse;
            if (unlit == 1) { finalColor = base; return; }
            vec3 light = fragLight;
            if (pointCount > 0) {
                vec3 n = normalize(fragNormal);
                for (int i = 0; i < pointCount; i++) {
                    vec3 d = pointPos[i] - fragPos;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * att * att * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
            }
            finalColor = vec4(mix(base.rgb * light + emissive, fogColor, fragFog), base.a);
        }
        """;
}
