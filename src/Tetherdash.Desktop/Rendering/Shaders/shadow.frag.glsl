
// Sun shadows, joined to the end of the lit fragment shader. Two depth maps seen from the sun: the
// racers' and drones' (sharp) and the scenery's (coarser). Each is read at the four texels round a point,
// blended, which softens the edge by a texel without blurring the outline.

uniform sampler2D shadowCasterMap;
uniform sampler2D shadowSceneryMap;
uniform mat4 shadowCasterMatrix;
uniform mat4 shadowSceneryMatrix;
uniform vec2 shadowCasterTexel;    // world units, map units
uniform vec2 shadowSceneryTexel;
uniform int shadowCastersOn;
uniform int shadowSceneryOn;

float sunLitIn(sampler2D map, mat4 worldToClip, vec2 texel, vec3 position, vec3 normal)
{
    // Lifted off the surface along its normal by a texel and a half, so a surface never shades itself.
    vec4 clip = worldToClip * vec4(position + normal * (texel.x * 1.5), 1.0);
    vec3 q = clip.xyz * 0.5 + 0.5;
    if (q.x <= 0.0 || q.y <= 0.0 || q.x >= 1.0 || q.y >= 1.0) return 1.0;
    float d = q.z - 0.0015;
    // The four texels round the point, blended by where it lies between them: a smooth edge a texel wide.
    vec2 at = q.xy / texel.y - 0.5;
    vec2 f = fract(at);
    vec2 base = (floor(at) + 0.5) * texel.y;
    vec4 stored = vec4(texture(map, base).r, texture(map, base + vec2(texel.y, 0.0)).r,
                       texture(map, base + vec2(0.0, texel.y)).r, texture(map, base + texel.yy).r);
    // A texel still at the cleared depth holds nothing.
    vec4 lit = clamp(vec4(greaterThanEqual(stored, vec4(d))) + vec4(greaterThanEqual(stored, vec4(0.99999))), 0.0, 1.0);
    return mix(mix(lit.x, lit.y, f.x), mix(lit.z, lit.w, f.x), f.y);
}

float sunShadow(vec3 position, vec3 normal)
{
    float lit = 1.0;
    if (shadowCastersOn == 1) lit = sunLitIn(shadowCasterMap, shadowCasterMatrix, shadowCasterTexel, position, normal);
    if (shadowSceneryOn == 1) lit = min(lit, sunLitIn(shadowSceneryMap, shadowSceneryMatrix, shadowSceneryTexel, position, normal));
    return lit;
}
