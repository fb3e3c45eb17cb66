namespace Throng.Desktop.Rendering;

internal sealed partial class SceneShader
{
    // Each program is the source for one mode, which is a constant there (see Specialised), so the
    // compiler drops every other mode's code: a software renderer would otherwise run it all.
    // Each instance's colour rides in the last row of its matrix (see Batch); the vertex stage takes
    // it out. A figure's instance is read otherwise (see FigureInstance), and its vertex is posed
    // here just as FigureShaderPose does it on the processor.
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

        // SHADING

        const int GROUND = 2, FIGURE = 6;
        const float PI = 3.14159265;
        const float TAU = 6.28318531;
        const float DEG = 0.0174532925;

        struct Pose { vec3 offset; float pivot; vec3 root; vec3 body; vec3 head; vec3 armL; vec3 armR; vec3 legL; vec3 legR; };

        // The poses of the figure clips (FigurePoses), clip numbers as in FigureClip.
        Pose evaluate(int clip, float p)
        {
            Pose q = Pose(vec3(0.0), 0.0, vec3(0.0), vec3(0.0), vec3(0.0), vec3(0.0), vec3(0.0), vec3(0.0), vec3(0.0));
            p = clamp(p, 0.0, 1.0);
            float turn = p * TAU;
            // One sine and cosine of the turn give its harmonics; the one other sine a clip needs is shared.
            float s = sin(turn), c = cos(turn);
            float s2 = 2.0 * s * c, s3 = s * (3.0 - 4.0 * s * s);
            float up = p * p * (3.0 - 2.0 * p);
            float other = sin(clip == 4 ? clamp((p - 0.45) / 0.2, 0.0, 1.0) * PI : up * PI);
            if (clip == 1) // idle
            {
                q.offset = vec3(0.0, 0.008 * s2, 0.0);
                q.body = vec3(2.0 * s, 0.0, 0.0);
                q.head = vec3(-3.0 * s, 0.0, 0.0);
                q.armL = vec3(4.0 * s, 0.0, -7.0);
                q.armR = vec3(-4.0 * s, 0.0, 7.0);
            }
            else if (clip == 2) // run
            {
                q.offset = vec3(0.0, 0.05 * abs(s), 0.0);
                q.body = vec3(14.0, 6.0 * s, 0.0);
                q.head = vec3(-8.0, -4.0 * s, 0.0);
                q.legL = vec3(-45.0 * s, 0.0, 0.0);
                q.legR = vec3(45.0 * s, 0.0, 0.0);
                q.armL = vec3(50.0 * s, 0.0, -10.0);
                q.armR = vec3(-50.0 * s, 0.0, 10.0);
            }
            else if (clip == 3) // punch
            {
                bool right = p < 0.5;
                float jab = max(right ? s : -s, 0.0);
                q.body = vec3(10.0, right ? -20.0 * jab : 20.0 * jab, 0.0);
                q.armR = vec3(-40.0 - (right ? 60.0 * jab : 0.0), 0.0, 8.0);
                q.armL = vec3(-40.0 - (right ? 0.0 : 60.0 * jab), 0.0, -8.0);
                q.legL = vec3(-18.0, 0.0, -4.0);
                q.legR = vec3(14.0, 0.0, 4.0);
            }
            else if (clip == 4) // fall
            {
                float t = clamp(p / 0.45, 0.0, 1.0);
                float tip = t * t;
                float bounce = p > 0.45 ? 4.0 * other : 0.0;
                q.root = vec3(-85.0 * tip + bounce, 0.0, 0.0);
                q.armL = vec3(-140.0 * tip, 0.0, -25.0 * tip);
                q.armR = vec3(-140.0 * tip, 0.0, 25.0 * tip);
                q.legL = vec3(-25.0 * tip, 0.0, -6.0);
                q.legR = vec3(-10.0 * tip, 0.0, 6.0);
                q.head = vec3(25.0 * tip, 0.0, 0.0);
            }
            else if (clip == 5) // thrown by an explosion
            {
                q.pivot = 0.5;
                q.root = vec3(-360.0 * p, 0.0, 30.0 * s);
                q.armL = vec3(0.0, 0.0, -75.0);
                q.armR = vec3(0.0, 0.0, 75.0);
                q.legL = vec3(0.0, 0.0, -30.0);
                q.legR = vec3(0.0, 0.0, 30.0);
            }
            else if (clip == 6) // down a hole
            {
                float kick = s3, legs = s2;
                q.armL = vec3(-165.0 + 20.0 * kick, 0.0, -20.0);
                q.armR = vec3(-165.0 - 20.0 * kick, 0.0, 20.0);
                q.legL = vec3(30.0 * legs, 0.0, -15.0);
                q.legR = vec3(-30.0 * legs, 0.0, 15.0);
                q.head = vec3(-25.0, 0.0, 0.0);
            }
            else if (clip == 7) // getting up
            {
                float rise = other;
                q.root = vec3(-85.0 * (1.0 - up), 0.0, 0.0);
                q.body = vec3(30.0 * rise, 0.0, 0.0);
                q.armL = vec3(-60.0 * (1.0 - up), 0.0, -10.0);
                q.armR = vec3(-60.0 * (1.0 - up), 0.0, 10.0);
                q.legL = vec3(-40.0 * rise, 0.0, 0.0);
            }
            else if (clip == 8) // dance
            {
                float wave = s2;
                q.offset = vec3(0.0, 0.07 * abs(wave), 0.0);
                q.root = vec3(0.0, 20.0 * s, 0.0);
                q.body = vec3(0.0, 0.0, 12.0 * s);
                q.head = vec3(0.0, 0.0, -10.0 * s);
                q.armL = vec3(0.0, 0.0, -150.0 + 25.0 * wave);
                q.armR = vec3(0.0, 0.0, 150.0 + 25.0 * wave);
                q.legL = vec3(0.0, 0.0, -12.0 * max(s, 0.0));
                q.legR = vec3(0.0, 0.0, -12.0 * min(s, 0.0));
            }
            return q;
        }

        Pose blend(Pose a, Pose b, float t)
        {
            return Pose(mix(a.offset, b.offset, t), mix(a.pivot, b.pivot, t), mix(a.root, b.root, t), mix(a.body, b.body, t),
                mix(a.head, b.head, t), mix(a.armL, b.armL, t), mix(a.armR, b.armR, t), mix(a.legL, b.legL, t), mix(a.legR, b.legR, t));
        }

        // A turn by Euler degrees: about Z, then X, then Y.
        mat3 turnOf(vec3 degrees)
        {
            vec3 r = degrees * DEG;
            vec3 sn = sin(r), cs = cos(r);
            mat3 z = mat3(cs.z, sn.z, 0.0, -sn.z, cs.z, 0.0, 0.0, 0.0, 1.0);
            mat3 x = mat3(1.0, 0.0, 0.0, 0.0, cs.x, sn.x, 0.0, -sn.x, cs.x);
            mat3 y = mat3(cs.y, 0.0, -sn.y, 0.0, 1.0, 0.0, sn.y, 0.0, cs.y);
            return y * x * z;
        }

        void figure(mat4 m)
        {
            int rgb = int(m[0][3] + 0.5);
            int anim = int(m[1][3] + 0.5);
            vec3 color = vec3(float((rgb >> 16) & 255), float((rgb >> 8) & 255), float(rgb & 255)) / 255.0;
            float weight = float((anim >> 8) & 255) / 255.0;
            Pose pose = evaluate(anim & 15, m[2][3]);
            // Small figures are sent without the blend (see DrawPlan), and their program has no
            // second pose at all.
            if (!smallFigure)
            {
                if (weight < 1.0) pose = blend(evaluate((anim >> 4) & 15, m[3][3]), pose, weight);
            }

            // Parts as in FigureRig: body, head, left and right arm, left and right leg.
            int part = int(floor(vertexColor.a * 8.0 + 0.5));
            vec3 turn = pose.body, pivot = vec3(0.0, 0.40, 0.0);
            float dim = 1.0;
            if (part == 1) { turn = pose.head; pivot = vec3(0.0, 0.34, 0.0); }
            else if (part == 2) { turn = pose.armL; pivot = vec3(-0.19, 0.29, 0.0); dim = 0.9; }
            else if (part == 3) { turn = pose.armR; pivot = vec3(0.19, 0.29, 0.0); dim = 0.9; }
            else if (part == 4) { turn = pose.legL; pivot = vec3(-0.085, 0.40, 0.0); dim = 0.7; }
            else if (part == 5) { turn = pose.legR; pivot = vec3(0.085, 0.40, 0.0); dim = 0.7; }
            mat3 r = turnOf(turn);
            vec3 p = r * vertexPosition + pivot;
            vec3 n = r * vertexNormal;
            if (part >= 1 && part <= 3)
            {
                mat3 b = turnOf(pose.body);
                p = b * p + vec3(0.0, 0.40, 0.0);
                n = b * n;
            }
            // Most clips leave the whole figure upright: a turn of nothing is skipped.
            if (pose.root != vec3(0.0))
            {
                mat3 root = turnOf(pose.root);
                vec3 rootPivot = vec3(0.0, pose.pivot, 0.0);
                p = root * (p - rootPivot) + rootPivot;
                n = root * n;
            }
            p += pose.offset;

            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            mat3 basis = mat3(c0, c1, c2);
            vec3 world = basis * p + m[3].xyz;
            vec3 lengths = max(vec3(dot(c0, c0), dot(c1, c1), dot(c2, c2)), vec3(1e-12));
            fragNormal = basis * (n / lengths);
            fragMirrored = dot(cross(c0, c1), c2) < 0.0 ? 1.0 : 0.0;
            fragSeed = 0.0;
            vec3 tint = part == 1 ? mix(color, vec3(1.0), 0.28) : color * dim;
            fragColor = vec4(vertexColor.rgb * tint, 1.0);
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

        void main()
        {
            mat4 m = instanceTransform;
            if (mode == FIGURE)
            {
                figure(m);
                return;
            }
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
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUV;
        flat in vec2 fragExtent;
        flat in float fragMirrored;
        flat in float fragSeed;
        uniform vec2 params;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec4 finalColor;

        // SHADING

        const int LIT = 0, UNLIT = 1, GROUND = 2, SOFTDISC = 3, SHADOW = 4, MARK = 5, FIGURE = 6, SKY = 7;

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
        """;
}
