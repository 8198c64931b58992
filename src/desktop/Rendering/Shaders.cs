namespace Flipside.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Every instanced shader pins instanceTransform to location 12 (raylib
/// leaves instance attributes on in a mesh's vertex array; an automatic location clashed
/// with the normals of another shader). The colour of an instance rides in the unused
/// fourth row of its matrix.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Has to come first in a joined text, because GLSL wants the version line before any other
    /// code. A mat4 attribute fills four locations, so 12 to 15 are all taken. GLSL indexes column
    /// first, so m[0][3] is column 0 of the fourth row. Restoring that row to 0, 0, 0, 1 matters:
    /// with colour (1, 0.5, 0, 1) left in, vertex (2, 2, 0) would get w = 4 instead of 1.
    /// </summary>
    const string InstanceHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        // the colour rides in the matrix's spare row; the rest is the model matrix
        vec4 instanceColor() {
            mat4 m = instanceTransform;
            return vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
        }
        mat4 instanceModel() {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            return m;
        }
        """;

    /// <summary>
    /// Light from the sun and the sky depends only on the normal, so it is worked out per
    /// vertex (exact on flat faces) and already multiplied by the colour; the fog's share is
    /// affine in the position, so it interpolates exactly and the fragment only clamps it.
    /// The fragment shader is left with the texture, the shadow tap and point lights: under
    /// software GL every fragment instruction and every interpolated value counts.
    /// </summary>
    public const string LitVertex = InstanceHead + """

        uniform mat4 lightVP;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform vec2 fogRange;
        uniform int fogOn;
        uniform int unlit;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec3 fragLightPos;
        out vec3 fragAmbient;
        out vec3 fragSun;
        out float fragFog;
        void main() {
            mat4 m = instanceModel();
            fragColor = instanceColor();
            vec4 wp = m * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            // boxes and spheres keep axis normals under scale, so no inverse is needed
            vec3 n = normalize(mat3(m) * vertexNormal);
            fragNormal = n;
            fragUv = vertexTexCoord * uvScale + uvOffset;
            // looked up a little off the surface along its normal (more where the sun grazes it):
            // with the depth pass's slope-scaled offset, no acne on curves or faces turned from the sun
            float grazing = 1.0 - abs(dot(n, sunDir));
            fragLightPos = (lightVP * vec4(wp.xyz + n * (0.02 + 0.04 * grazing), 1.0)).xyz * 0.5 + 0.5;   // orthographic: w is 1
            if (unlit == 1) {
                fragAmbient = fragColor.rgb;
                fragSun = vec3(0.0);
            } else {
                fragAmbient = fragColor.rgb * mix(ambGround, ambSky, n.y * 0.5 + 0.5);
                fragSun = fragColor.rgb * sunColor * max(dot(n, -sunDir), 0.0);
            }
            // unclamped: the fragment clamps, so a triangle across the fog's start stays exact
            fragFog = fogOn == 1 ? (dot(wp.xyz - viewPos, viewDir) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3) : 0.0;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>
    /// The lit fragment shader, with or without the point-light loop, the kerb and wall of the
    /// course's own surfaces, and soft (four-tap) shadows. Software GL runs both sides of an
    /// if for every pixel, so what most pixels do not need is left out at compile time: the
    /// point-light loop alone costs about as much as the rest of the shader.
    /// </summary>
    public static string LitFragment(bool pointLights, bool kerb, bool softShadows) =>
        LitFragmentSource.Replace("#version 330", "#version 330"
            + (pointLights ? "\n#define POINT_LIGHTS 1" : "")
            + (kerb ? "\n#define KERB 1" : "")
            + (softShadows ? "\n#define SOFT_SHADOWS 1" : ""));

    const string LitFragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in vec3 fragLightPos;
        in vec3 fragAmbient;
        in vec3 fragSun;
        in float fragFog;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform int useTexture;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform vec4 kerb;        // inner and outer |z| of the band, stripes per metre
        uniform vec3 kerbA;
        uniform vec3 kerbB;
        uniform vec3 fogColor;
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;

        void main() {
            vec3 c = fragAmbient;
            vec3 p = fragLightPos;
            if (shadowOn == 1 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0) {
                // each tap compares four texels and blends them (the map filters linearly);
                // the soft build takes four taps a texel apart: a smooth edge over four texels
        #ifdef SOFT_SHADOWS
                float o = shadowTexel;
                float lit = 0.25 * (texture(shadowMap, vec3(p.x - o, p.y - o, p.z)) + texture(shadowMap, vec3(p.x + o, p.y - o, p.z))
                    + texture(shadowMap, vec3(p.x - o, p.y + o, p.z)) + texture(shadowMap, vec3(p.x + o, p.y + o, p.z)));
        #else
                float lit = texture(shadowMap, p);
        #endif
                c += fragSun * lit;
            } else c += fragSun;
        #ifdef KERB
            {
                if (fragNormal.y > 0.7) {
                    // the track's kerb: its colours in place of the surface's, under the same light
                    float e = abs(fragPos.z);
                    if (e > kerb.x && e < kerb.y)
                        c *= (fract(fragPos.x * kerb.z) < 0.5 ? kerbA : kerbB) / max(fragColor.rgb, vec3(0.04));
                } else if (fragNormal.z > 0.7) {
                    // the course's side towards the camera: a wall of courses of blocks (bond offset
                    // by half a block each row), faded out with distance before its joints get thin
                    float row = floor(fragPos.y * 1.25);
                    float jx = fract(fragPos.x * 0.5 + row * 0.5), jy = fract(fragPos.y * 1.25);
                    if (jx < 0.03 || jy < 0.07) c *= mix(0.72, 1.0, clamp(fragFog * 3.0, 0.0, 1.0));
                    else if (mod(row, 2.0) < 1.0) c *= 0.95;
                }
            }
        #endif
        #ifdef POINT_LIGHTS
            vec3 light = vec3(0.0);
            for (int i = 0; i < pointCount; i++) {
                vec3 L = pointPos[i].xyz - fragPos;
                float d = length(L);
                float att = clamp(1.0 - d / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * max(dot(normalize(fragNormal), L / max(d, 1e-4)), 0.0) * att * att;
            }
            c += fragColor.rgb * light;
        #endif
            float alpha = fragColor.a;
            if (useTexture == 1) {
                vec4 t = texture(texture0, fragUv);
                c *= t.rgb;
                alpha *= t.a;
            }
            finalColor = vec4(mix(c, fogColor, clamp(fragFog, 0.0, 1.0)), alpha);
        }
        """;

    /// <summary>
    /// Unpacks the instance through the same head as the lit text, so both place a vertex alike.
    /// The brackets keep this to two matrix-vector products, 32 multiplications instead of 80.
    /// </summary>
    public const string DepthVertex = InstanceHead + """

        void main() {
            gl_Position = mvp * (instanceModel() * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Depth comes from gl_Position, so the white carries no information. Nothing is discarded, so
    /// a see-through texture still writes depth over its whole triangle.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Soft round particles: alpha falls off from the centre of the quad.</summary>
    public const string ParticleVertex = InstanceHead + """

        out vec4 fragColor;
        out vec2 fragUv;
        out vec3 fragPos;
        void main() {
            mat4 m = instanceModel();
            fragColor = instanceColor();
            vec4 wp = m * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>
    /// With texture coordinates from 0 to 1, r is 0 at the centre, 1 at the middle of an edge and
    /// about 1.41 in a corner. Alpha is scaled by 1 - r², so 0.75 at r = 0.5, and the discard keeps
    /// the corners from writing colour or depth. Fog here goes by straight distance from the eye,
    /// not by depth along the view as in the lit pair.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        in vec3 fragPos;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec4 finalColor;
        void main() {
            float r = length(fragUv - vec2(0.5)) * 2.0;
            float a = clamp(1.0 - r * r, 0.0, 1.0);
            if (a <= 0.0) discard;
            vec3 c = fragColor.rgb;
            if (fogOn == 1) {
                float f = clamp((length(fragPos - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, fragColor.a * a);
        }
        """;
}
