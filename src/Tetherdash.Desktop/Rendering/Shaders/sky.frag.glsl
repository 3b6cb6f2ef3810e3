#version 330

// The sky behind the 3D view, per pixel from the view ray: the gradient from the horizon up to the top
// and down to the fog, a haze along the horizon, the sun's glow, a far skyline of blocks at the horizon
// and clouds on a plane high above, cut from a tiling noise sheet at the cover the atmosphere asks for.

in vec2 ndc;                 // where the pixel lies on the view, -1 to 1
uniform sampler2D texture0;  // the cloud sheet (tiles)

uniform vec3 eyeForward;     // the camera's axes, right and up scaled by the half field of view
uniform vec3 eyeRight;
uniform vec3 eyeUp;
uniform vec3 eyePosition;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;
uniform vec3 sunTowards;     // towards the sun
uniform vec3 sunColor;
uniform vec3 cloudLight;     // the clouds' lit colour
uniform vec2 cover;          // cloud cover 0..1, skyline height 0..1
uniform float drift;         // how far the wind has carried the clouds

out vec4 finalColor;

float hash(float n) { return fract(sin(n * 12.9898) * 43758.5453); }

void main()
{
    vec3 dir = normalize(eyeForward + eyeRight * ndc.x + eyeUp * ndc.y);
    float e = dir.y;

    vec3 color = e >= 0.0
        ? mix(skyHorizon, skyTop, pow(smoothstep(0.0, 0.65, e), 0.7))
        : mix(skyHorizon, skyBottom, smoothstep(0.0, 0.06, -e));
    // A bright haze where sky meets ground.
    color += (skyHorizon * 0.5 + 0.08) * 0.22 * (1.0 - smoothstep(0.0, 0.09, abs(e - 0.01)));

    float toSun = max(dot(dir, sunTowards), 0.0);
    color += sunColor * (0.5 * pow(toSun, 256.0) + 0.18 * pow(toSun, 12.0));

    if (e > 0.0 && cover.x > 0.0)
    {
        // The cloud plane 600 above the eye, its sheet spanning 2400 units, moved by the eye a little (parallax).
        vec2 p = (eyePosition.xz * 0.25 + dir.xz * (600.0 / max(e, 0.03))) / 2400.0 + vec2(drift, drift * 0.35);
        float n = texture(texture0, p).r * 0.65 + texture(texture0, p * 2.7 + vec2(0.31, 0.67)).r * 0.35;
        // The sheet's values gather round the middle: the cut moves through that band as the cover grows.
        float cut = 0.72 - 0.4 * cover.x;
        float density = smoothstep(cut - 0.08, cut + 0.22, n) * smoothstep(0.02, 0.22, e);
        vec3 cloud = mix(cloudLight, cloudLight * 0.72 + skyHorizon * 0.2, smoothstep(cut, cut + 0.45, n));
        color = mix(color, cloud, density * 0.92);
    }

    if (cover.y > 0.0 && e < 0.12)
    {
        // Blocks of a far city round the horizon, in the haze: a height per slice of the compass.
        float az = atan(dir.x, dir.z) * 40.0;
        float cell = floor(az);
        float h = (0.004 + 0.05 * cover.y * (0.25 + hash(cell) * hash(cell + 17.0))) * step(0.3, hash(cell + 5.0));
        float h2 = 0.004 + 0.022 * cover.y * hash(floor(az * 2.3) + 71.0);
        if (e < max(h, h2)) color = mix(skyHorizon, skyBottom, 0.55) * 0.9;
    }
    finalColor = vec4(color, 1.0);
}
