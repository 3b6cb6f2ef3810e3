#version 330

// One directional sun with a soft wrap, ambient light that is a little brighter from above,
// per-object colour and emission, and linear fog by distance from the eye.

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 sunDirection;   // the way the light travels
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform vec4 fogColor;
uniform vec2 fogRange;       // start, end
uniform vec3 emission;
uniform int lit;             // 0: drawn in its own colour
uniform int fogMode;         // 0: none, 1: towards the fog colour, 2: towards black (additive effects)
uniform vec4 rimColor;       // a glow along the outline as the eye sees it, alpha its strength (0: none)

out vec4 finalColor;

// 1 where the sun reaches the point, 0 in shadow (shadow.frag.glsl, joined to this shader).
float sunShadow(vec3 position, vec3 normal);

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 color = base.rgb;
    if (lit == 1)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float diffuse = max(dot(n, -sunDirection), 0.0) * sunShadow(fragPosition, n);
        float wrap = 0.5 + 0.5 * n.y;   // sky above, ground below
        vec3 light = ambientColor * (0.75 + 0.35 * wrap) + sunColor * diffuse * 0.85;
        color = base.rgb * light;
    }
    color += emission;
    if (fogMode != 0)
    {
        float dist = length(fragPosition - viewPosition);
        float keep = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        color = mix(fogMode == 1 ? fogColor.rgb : vec3(0.0), color, keep);
    }
    // After the fog, so the accent reads in any haze.
    if (rimColor.a > 0.0)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float edge = 1.0 - max(dot(n, normalize(viewPosition - fragPosition)), 0.0);
        color = mix(color, rimColor.rgb, rimColor.a * smoothstep(0.15, 0.75, edge));
    }
    finalColor = vec4(color, base.a);
}
