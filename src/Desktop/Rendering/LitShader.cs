/*
 * Holds the GLSL source of both shader stages as strings. The vertex stage takes the colour out of
 * each instance's matrix, places the vertex in world space and passes on an unnormalised normal.
 * The fragment stage normalises that and works out lighting, glow and stripes in world space.
 */
namespace Lanefall.Desktop.Rendering;

/// <summary>
/// The one lit shader of the 3D pass. Matrices arrive in the engine's row-vector layout exactly as
/// System.Numerics stores them, so the shader multiplies row vectors (<c>v * M</c>) and nothing is transposed.
/// Each instance's colour rides in its matrix's fourth column, which an affine transform leaves as (0, 0, 0, 1).
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The colour must be read from m[3] before that column is reset, because the reset is what
    /// makes world.w come out as 1. A scale of (2, 1, 1) turns normal (1, 1, 0) into (0.5, 1, 0),
    /// and the 1e-12 floor avoids dividing by zero on a flattened axis.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 viewProj;

        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;

        void main()
        {
            mat4 m = instanceTransform;
            fragColor = m[3];
            m[3] = vec4(0.0, 0.0, 0.0, 1.0);
            vec4 world = vec4(vertexPosition, 1.0) * m;

            // The model rows are scale * rotation; dividing each by its squared length gives the
            // inverse-transpose, so normals stay true under non-uniform scale.
            vec3 r0 = vec3(m[0][0], m[1][0], m[2][0]);
            vec3 r1 = vec3(m[0][1], m[1][1], m[2][1]);
            vec3 r2 = vec3(m[0][2], m[1][2], m[2][2]);
            fragNormal = vertexNormal.x / max(dot(r0, r0), 1e-12) * r0
                       + vertexNormal.y / max(dot(r1, r1), 1e-12) * r1
                       + vertexNormal.z / max(dot(r2, r2), 1e-12) * r2;
            fragWorld = world.xyz;
            gl_Position = world * viewProj;
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the negation. With lit at 0 the instance
    /// colour passes unshaded; emission is added after that mix, so it shows either way, but
    /// stripes darken it too. At u = 2.5, d is 0 and the colour drops to 0.4; at u = 2.0, d is 0.5
    /// and it is unchanged. The floor on w keeps the smoothstep edges apart.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragColor;

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float hatch;

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDir);
            float diffuse = max(dot(n, l), 0.0);
            // Brighter from the sky than from the ground, so faces turned from the light still show their form.
            vec3 sky = ambient * (0.85 + 0.15 * n.y);
            vec3 v = normalize(viewPos - fragWorld);
            vec3 h = normalize(l + v);
            float specular = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 32.0) * 0.18 : 0.0;
            vec3 shaded = fragColor.rgb * (sky + lightColor * diffuse) + lightColor * specular;
            vec3 colour = mix(fragColor.rgb, shaded, lit) + emission;
            // Hatched surfaces carry dark diagonal stripes on their upward faces, edges smoothed over a pixel.
            if (hatch > 0.5 && n.y > 0.7)
            {
                float u = (fragWorld.x + fragWorld.z) * 1.4;
                float d = abs(fract(u) - 0.5);
                float w = max(fwidth(u), 1e-4);
                float stripe = 1.0 - smoothstep(0.16 - w, 0.16 + w, d);
                colour *= mix(1.0, 0.4, stripe);
            }
            finalColor = vec4(colour, fragColor.a);
        }
        """;
}
