#version 330

// Edge smoothing of the finished 3D picture. LOW (below) is a light blend over steps from three reads.
// Otherwise, in the manner of the fast approximate methods: the pixel and its neighbours give the local
// contrast (flat areas leave at once) and whether the edge runs across or along; the edge is followed
// both ways to its ends, and the pixel is blended towards its neighbour over the edge by where it lies
// along the stair-step (or by how much it stands out of its neighbourhood, whichever is more).
// The renderer puts the #define before it. The picture is sampled where this pixel lies in it: the
// screen and the off-screen picture share their size and their bottom-up rows.

uniform sampler2D texture0;
uniform vec2 texel;          // one pixel in texture coordinates

out vec4 finalColor;

#ifdef LOW
const float EDGE_MIN = 0.0625;
#else
const float EDGE_MIN = 0.0312;
const float EDGE_SHARE = 0.125;
const int STEPS = 6;
const float STEP_SIZE[6] = float[](1.0, 1.5, 2.0, 2.0, 4.0, 8.0);
#endif

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
// A pixel of the picture, the nearest edge one for a place beyond it.
vec3 pixel(ivec2 p) { return texelFetch(texture0, clamp(p, ivec2(0), textureSize(texture0, 0) - 1), 0).rgb; }
float lumaAt(ivec2 p) { return luma(pixel(p)); }

#ifdef LOW
// The light pass: three reads and no branch. A pixel on a step blends towards its neighbour over the
// steeper step (above or to the right), as far as halfway for a full contrast step, which softens the
// stair-steps without a search along the edge.
void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec3 rgbM = texelFetch(texture0, p, 0).rgb;
    vec3 rgbN = pixel(p + ivec2(0, 1));
    vec3 rgbE = pixel(p + ivec2(1, 0));
    float m = luma(rgbM);
    float dn = abs(luma(rgbN) - m), de = abs(luma(rgbE) - m);
    float k = 0.5 * smoothstep(EDGE_MIN, 0.5, max(dn, de));
    finalColor = vec4(mix(rgbM, dn >= de ? rgbN : rgbE, k), 1.0);
}
#else
void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec3 rgbM = texelFetch(texture0, p, 0).rgb;
    float m = luma(rgbM);
    // Most pixels are flat: the neighbours above and to the right tell, and the pixel leaves at once.
    // (An edge only below or to the left is blended by the pixel on its other side.)
    float n = lumaAt(p + ivec2(0, 1)), e = lumaAt(p + ivec2(1, 0));
    float hi = max(m, max(n, e));
    if (hi - min(m, min(n, e)) < max(EDGE_MIN, hi * EDGE_SHARE))
    {
        finalColor = vec4(rgbM, 1.0);
        return;
    }
    float s = lumaAt(p - ivec2(0, 1)), w = lumaAt(p - ivec2(1, 0));
    hi = max(hi, max(s, w));
    float lo = min(m, min(min(n, s), min(e, w)));
    float range = hi - lo;

    // An edge that runs across (horizontal) changes most up and down.
    bool across = abs(n + s - 2.0 * m) >= abs(e + w - 2.0 * m);
    float l1 = across ? s : w, l2 = across ? n : e;
    float g1 = abs(l1 - m), g2 = abs(l2 - m);
    bool towardsFirst = g1 >= g2;
    float gradient = max(g1, g2);
    float stepLength = across ? texel.y : texel.x;
    if (towardsFirst) stepLength = -stepLength;
    float edgeLuma = 0.5 * (m + (towardsFirst ? l1 : l2));

    // How much the pixel stands out of its neighbourhood: a lone bright or dark pixel blends most.
    float sub = clamp(abs(0.25 * (n + s + e + w) - m) / range, 0.0, 1.0);
    sub = sub * sub * (3.0 - 2.0 * sub);
    float offset = sub * sub * 0.75;

    vec2 uv = gl_FragCoord.xy * texel;
    // Walk half a pixel over the edge, then along it both ways until the luma leaves the edge's.
    vec2 start = uv;
    if (across) start.y += stepLength * 0.5; else start.x += stepLength * 0.5;
    vec2 along = across ? vec2(texel.x, 0.0) : vec2(0.0, texel.y);
    float threshold = gradient * 0.25;
    vec2 a = start - along, b = start + along;
    float da = luma(texture(texture0, a).rgb) - edgeLuma, db = luma(texture(texture0, b).rgb) - edgeLuma;
    bool doneA = abs(da) >= threshold, doneB = abs(db) >= threshold;
    for (int i = 0; i < STEPS && !(doneA && doneB); i++)
    {
        if (!doneA) { a -= along * STEP_SIZE[i]; da = luma(texture(texture0, a).rgb) - edgeLuma; doneA = abs(da) >= threshold; }
        if (!doneB) { b += along * STEP_SIZE[i]; db = luma(texture(texture0, b).rgb) - edgeLuma; doneB = abs(db) >= threshold; }
    }
    float distA = across ? uv.x - a.x : uv.y - a.y;
    float distB = across ? b.x - uv.x : b.y - uv.y;
    bool nearerA = distA < distB;
    float nearest = min(distA, distB);
    float span = distA + distB;
    // Blend only when the nearer end is where the edge turns away from this pixel's side.
    bool mLower = m - edgeLuma < 0.0;
    bool turns = ((nearerA ? da : db) < 0.0) != mLower;
    float edgeOffset = turns ? 0.5 - nearest / span : 0.0;
    offset = max(offset, edgeOffset);
    if (across) uv.y += offset * stepLength; else uv.x += offset * stepLength;
    finalColor = vec4(texture(texture0, uv).rgb, 1.0);
}
#endif
