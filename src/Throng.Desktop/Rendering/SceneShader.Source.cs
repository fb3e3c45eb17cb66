/*
 * Holds the GLSL text from which SceneShader builds its programs: a vertex stage, a fragment stage
 * and the light and fog functions both share. Specialised puts the constants mode and smallFigure
 * straight after the first line, so #version must stay there, and swaps the "// SHADING" marker
 * for Shading, which has to come before any function that calls shade or fogAt. The vertex main
 * branches by mode to place a corner and fill the varyings, and the fragment main branches on the
 * same mode to colour or discard the pixel. A varying's name, type and flat qualifier must
 * therefore match in both stages.
 */
namespace Throng.Desktop.Rendering;

internal sealed partial class SceneShader
{
    // Each program is the source for one mode, which is a constant there (see Specialised), so the
    // compiler drops every other mode's code: a software renderer would otherwise run it all.
    // Each instance's colour rides in the last row of its matrix (see Batch); the vertex stage takes
    // it out. Figures and shadows are not instanced: their vertices come in world space.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float depthBias;
        uniform vec2 params;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUV;
        flat out vec2 fragExtent;
        flat out float fragMirrored;
        flat out float fragSeed;
        flat out vec3 fragRight;
        flat out vec3 fragUp;

        // SHADING

        const int GROUND = 2, SHADOW = 4, FIGURE = 6, SKY = 7, PICTURE = 8, SHEET = 9;
        // A figure's vertex comes posed and tinted in world space from the processor (FigureVertices).
        void figure()
        {
            vec3 world = vertexPosition;
            fragNormal = vertexNormal;
            fragMirrored = 0.0;
            fragSeed = 0.0;
            fragColor = vec4(vertexColor.rgb, 1.0);
            if (smallFigure)
            {
                // A small figure: lit and fogged here, for a fraction of the pixels' work.
                vec3 lit = shade(fragColor.rgb, normalize(fragNormal), world, true);
                fragColor = vec4(mix(lit, fogColor, fogAt(world)), 1.0);
            }
            fragUV = vec2(0.0);
            fragExtent = vec2(0.0);
            fragPosition = world;
            gl_Position = mvp * vec4(world, 1.0);
        }

        // A shadow's corner comes in world space with its darkness from the processor (ShadowVertices).
        void shadow()
        {
            fragNormal = vec3(0.0, 1.0, 0.0);
            fragMirrored = 0.0;
            fragSeed = 0.0;
            fragColor = vertexColor;
            fragUV = vertexTexCoord;
            fragExtent = vec2(0.0);
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z -= depthBias * gl_Position.w;
        }

        // A corner of a tiny figure's picture, or of a figure drawn into the picture sheet, comes placed
        // from the processor (FigurePictures, FigurePictureSheet): the normal, colour and place pass on.
        void picture()
        {
            fragNormal = vertexNormal;
            fragMirrored = 0.0;
            fragSeed = 0.0;
            fragColor = vertexColor;
            if (mode == PICTURE)
            {
                // The picture's own axes, and its fog in the colour's alpha: the same over a tiny figure.
                fragRight = normalize(cross(vec3(0.0, 1.0, 0.0), vertexNormal));
                fragUp = cross(vertexNormal, fragRight);
                fragColor.a = fogAt(vertexPosition);
            }
            fragUV = vertexTexCoord;
            fragExtent = vec2(0.0);
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }

        void main()
        {
            if (mode == FIGURE)
            {
                figure();
                return;
            }
            if (mode == SHADOW)
            {
                shadow();
                return;
            }
            if (mode == PICTURE || mode == SHEET)
            {
                picture();
                return;
            }
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Placements scale along their own axes, so the inverse transpose is each axis over its
            // squared length: far cheaper per vertex than a general inverse.
            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            vec3 lengths = max(vec3(dot(c0, c0), dot(c1, c1), dot(c2, c2)), vec3(1e-12));
            fragNormal = mat3(c0, c1, c2) * (vertexNormal / lengths);
            fragMirrored = dot(cross(c0, c1), c2) < 0.0 ? 1.0 : 0.0;
            fragSeed = fract(sin(dot(m[3].xz, vec2(12.9898, 78.233))) * 43758.5453);
            fragColor = vertexColor * tint;
            fragUV = vertexTexCoord;
            fragExtent = vec2(0.0);
            if (mode == GROUND)
            {
                // A walkable block: where on its top the pixel lies (0 to 1 across) and the block's size.
                fragUV = vertexPosition.xz + vec2(0.5);
                fragExtent = sqrt(lengths.xz);
            }
            fragPosition = world.xyz;
            gl_Position = mvp * world;
            // Things lying on the ground are pulled a hair toward the camera, so they never flicker into it.
            gl_Position.z -= depthBias * gl_Position.w;
            // The sky goes to the far end of the view, just inside it: it shows only where nothing was drawn.
            if (mode == SKY) gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    /// <summary>
    /// The mode numbers here and in the vertex stage must equal DrawMode's values, since
    /// Specialised writes the enum's number into mode. SHEET and PICTURE are a pair: one packs what
    /// the other unpacks, so change them together. A normal x of 0.6 is stored as 0.8 and read back
    /// as 0.8 * 2 - 1 = 0.6, with the part toward the eye rebuilt from unit length; a white share
    /// of 0.2 is stored as alpha 0.7 and read as 0.7 - 0.5. PICTURE must return before the general
    /// code, because its fragColor.a carries fog, which would be taken there for opacity.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUV;
        flat in vec2 fragExtent;
        flat in float fragMirrored;
        flat in float fragSeed;
        flat in vec3 fragRight;
        flat in vec3 fragUp;
        uniform vec2 params;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform sampler2D texture0;
        out vec4 finalColor;

        // SHADING

        const int LIT = 0, UNLIT = 1, GROUND = 2, SOFTDISC = 3, SHADOW = 4, MARK = 5, FIGURE = 6, SKY = 7, PICTURE = 8, SHEET = 9;

        vec3 sky(vec3 dir)
        {
            float e = dir.y;
            if (e >= 0.0) return mix(skyBottom, skyTop, pow(clamp(e, 0.0, 1.0), 0.6));
            return mix(skyBottom, fogColor, smoothstep(0.0, 0.2, -e));
        }

        float fogAmount() { return fogAt(fragPosition); }

        // 1 on a band along the edges of a walkable block's top, fading to 0 inward (world units,
        // widened to a pixel or so where the block is far, so the line never breaks up).
        float groundRim()
        {
            vec2 d = (vec2(0.5) - abs(fragUV - vec2(0.5))) * fragExtent;
            float e = min(d.x, d.y);
            float aa = fwidth(e);
            return 1.0 - smoothstep(0.09, 0.15 + aa, e - aa);
        }

        vec3 lit(vec3 base, bool rim)
        {
            vec3 n = normalize(fragNormal);
            // OpenGL's front is our back (and the other way round for a mirrored object).
            if (gl_FrontFacing != (fragMirrored > 0.5)) n = -n;
            return shade(base, n, fragPosition, rim);
        }

        void main()
        {
            if (mode == SKY)
            {
                finalColor = vec4(sky(normalize(fragPosition - viewPos)), 1.0);
                return;
            }
            // The sheet keeps each pixel's normal (seen from the picture's eye), how much of the
            // figure's colour its part takes and, in the cover, how much white it adds (the head's).
            if (mode == SHEET)
            {
                finalColor = vec4(normalize(fragNormal).xy * 0.5 + 0.5, fragColor.r, 0.5 + fragColor.g);
                return;
            }
            if (mode == PICTURE)
            {
                vec4 texel = texture(texture0, fragUV);
                if (texel.a < 0.25) discard;
                vec2 nxy = texel.rg * 2.0 - 1.0;
                float toward = sqrt(max(1.0 - dot(nxy, nxy), 0.0));
                vec3 n = fragRight * nxy.x + fragUp * nxy.y + fragNormal * toward;
                vec3 base = fragColor.rgb * texel.b + vec3(texel.a - 0.5);
                finalColor = vec4(mix(shadeToward(base, n, toward), fogColor, fragColor.a), 1.0);
                return;
            }
            // Small figures come lit and fogged from the vertex stage.
            if (mode == FIGURE && smallFigure)
            {
                finalColor = fragColor;
                return;
            }
            vec4 base = fragColor;
            float r = length(fragUV - vec2(0.5)) * 2.0;
            if (mode == SHADOW)
            {
                float k = clamp(1.0 - r * r, 0.0, 1.0);
                float a = base.a * k * k * (1.0 - fogAmount());
                if (a < 0.004) discard;
                finalColor = vec4(0.0, 0.0, 0.0, a);
                return;
            }
            if (mode == SOFTDISC)
            {
                // A ring keeps its band; a disc fills in, faint in the middle, brighter toward a soft rim.
                float inner = params.x;
                float a;
                if (inner > 0.0)
                {
                    float band = (r - inner) / max(1.0 - inner, 1e-3);
                    a = smoothstep(0.0, 0.25, band) * (1.0 - smoothstep(0.75, 1.0, band));
                }
                else
                {
                    // A faint fill and a clear rim, so the ring reads in its side's colour on any ground.
                    float rim = smoothstep(0.82, 0.92, r);
                    float fill = base.a * mix(0.6, 1.0, smoothstep(0.3, 0.85, r));
                    a = mix(fill, min(base.a * 2.6, 0.9), rim) * (1.0 - smoothstep(0.95, 1.0, r));
                    base.a = 1.0;
                }
                base.a *= a;
                if (base.a < 0.004) discard;
                finalColor = vec4(mix(base.rgb, fogColor, fogAmount()), base.a);
                return;
            }
            if (mode == MARK)
            {
                float angle = atan(fragUV.y - 0.5, fragUV.x - 0.5);
                float wobble = 0.5 * sin(angle * 3.0 + fragSeed * 6.283) + 0.3 * sin(angle * 7.0 - fragSeed * 12.0) + 0.2 * sin(angle * 13.0 + fragSeed * 31.0);
                float edge = 1.0 - params.y * 0.3 * (0.5 + 0.5 * wobble);
                float soft = max(params.x, 0.02) * edge;
                base.a *= 1.0 - smoothstep(edge - soft, edge, r);
                if (base.a < 0.004) discard;
                finalColor = vec4(mix(lit(base.rgb, false), fogColor, fogAmount()), base.a);
                return;
            }
            vec3 c;
            if (mode == UNLIT) c = base.rgb;
            else
            {
                if (mode == GROUND && params.x > 0.0)
                {
                    vec2 cell = floor(fragPosition.xz / params.x);
                    float checker = mod(cell.x + cell.y, 2.0);
                    base.rgb *= 0.96 + 0.05 * checker;
                }
                // A walkable block's sides are darker than its top, so its edge reads against the drop,
                // and its top has a light rim along its edges.
                if (mode == GROUND && normalize(fragNormal).y < 0.5) base.rgb *= 0.62;
                else if (mode == GROUND) base.rgb = mix(base.rgb, vec3(1.0), 0.4 * groundRim());
                c = lit(base.rgb, mode == FIGURE);
            }
            if (base.a < 0.004) discard;
            finalColor = vec4(mix(c, fogColor, fogAmount()), base.a);
        }
        """;

    // The light and fog of both stages: small figures are lit a vertex at a time, all else a pixel at a time.
    private const string Shading = """
        uniform vec3 viewPos;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        float fogAt(vec3 position)
        {
            if (fogRange.y <= fogRange.x) return 0.0;
            float d = distance(position, viewPos);
            float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            return f * f * (3.0 - 2.0 * f);
        }

        // Bright surfaces in full sun would clip to white: past 0.8 each channel eases toward 1 instead.
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - vec3(0.8), vec3(0.0));
            return min(c, vec3(0.8)) + 0.2 * (vec3(1.0) - exp(-over / 0.2));
        }

        // A surface of colour base facing n at position, lit by the sun and the ambient light; a rim
        // of light along its edges as seen from the eye when asked for.
        vec3 shade(vec3 base, vec3 n, vec3 position, bool rim)
        {
            float sun = max(dot(n, -lightDirection), 0.0);
            // Light from the sky above, a little less from the ground below.
            vec3 light = ambientColor * (0.85 + 0.15 * n.y) + lightColor * sun;
            vec3 c = base * light;
            if (rim)
            {
                vec3 toEye = normalize(viewPos - position);
                float away = 1.0 - max(dot(n, toEye), 0.0);
                float edge = away * away * away;
                c += edge * 0.25 * (lightColor + ambientColor) * 0.5;
            }
            return shoulder(c);
        }

        // The same light on a surface whose facing toward the eye is known (a picture's normal).
        vec3 shadeToward(vec3 base, vec3 n, float toward)
        {
            float sun = max(dot(n, -lightDirection), 0.0);
            vec3 c = base * (ambientColor * (0.85 + 0.15 * n.y) + lightColor * sun);
            float away = 1.0 - toward;
            c += away * away * away * 0.25 * (lightColor + ambientColor) * 0.5;
            return shoulder(c);
        }
        """;
}
