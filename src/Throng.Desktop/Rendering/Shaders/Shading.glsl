// The light and fog of both scene stages: small figures are lit a vertex at a time, all else a pixel at a time.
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
