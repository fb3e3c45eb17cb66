#version 330
// The scene's fragment stage, made into programs as the vertex stage is (see Scene.vs).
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
