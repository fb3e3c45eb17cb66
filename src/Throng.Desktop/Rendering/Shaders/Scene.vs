#version 330
// The scene's vertex stage. SceneShader puts each program's constants (mode, smallFigure) after the
// version line and the light and fog (Shading.glsl) where SHADING stands.
// Each instance's colour rides in the last row of its matrix (see Batch); this stage takes it out.
// Figures and shadows are not instanced: their vertices come in world space.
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
