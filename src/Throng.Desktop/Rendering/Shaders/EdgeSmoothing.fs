#version 330
// Smooths the scene's edges in one pass over its picture (see EdgeSmoothing); raylib gives the vertex stage.
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);
// How far along an edge a pixel may borrow, in pixels, and how little a step counts.
const float SPAN = 8.0;
const float REDUCE_MUL = 1.0 / 8.0;
const float REDUCE_MIN = 1.0 / 128.0;

void main()
{
    // The picture was drawn as the window would be, so a pixel's own texel is where it sits;
    // the neighbours are read whole (cheap), only the blend along the edge between texels.
    ivec2 at = ivec2(gl_FragCoord.xy);
    vec2 uv = gl_FragCoord.xy * texel;
    // Along the picture's border the neighbours outside are the border's own pixels.
    ivec2 lo = max(at - ivec2(1), ivec2(0)), hi = min(at + ivec2(1), textureSize(texture0, 0) - ivec2(1));
    float nw = dot(texelFetch(texture0, ivec2(lo.x, lo.y), 0).rgb, LUMA);
    float ne = dot(texelFetch(texture0, ivec2(hi.x, lo.y), 0).rgb, LUMA);
    float sw = dot(texelFetch(texture0, ivec2(lo.x, hi.y), 0).rgb, LUMA);
    float se = dot(texelFetch(texture0, ivec2(hi.x, hi.y), 0).rgb, LUMA);

    // Across the step is where brightness changes most; the blend runs along the edge.
    vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.25 * REDUCE_MUL, REDUCE_MIN);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-SPAN), vec2(SPAN)) * texel;

    // Two reads a third of the way out along the edge, either side: each takes a share of the
    // texels it falls between, so together they blend the step along the edge.
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    finalColor = vec4(a, 1.0);
}
