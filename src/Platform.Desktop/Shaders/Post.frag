#version 330

// Scales the scene picture to the window, with bloom, tone mapping (HDR pictures only), colour adjustments and vignette.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 texel;          // one pixel of the picture in uv
uniform int toneMap;         // 0 none (values clip), 1 neutral, 2 filmic; only for HDR pictures
uniform float exposure;      // linear multiplier
uniform float contrast;      // 1 leaves it alone
uniform float saturation;    // 1 leaves it alone
uniform vec2 vignette;       // intensity, smoothness
uniform vec2 bloom;          // intensity, threshold

out vec4 finalColor;

// Leaves the ordinary range alone and rolls values above 0.8 off smoothly toward 1, so scenes keep their colours.
vec3 toneMapped(vec3 x)
{
    vec3 over = max(x - 0.8, 0.0);
    return min(x, 0.8) + over / (1.0 + over / 0.2);
}

vec3 aces(vec3 x)
{
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    if (bloom.x > 0.0)
    {
        // A cheap one-pass glow: bright parts of two rings of samples around the pixel.
        vec3 glow = vec3(0.0);
        for (int i = 0; i < 12; i++)
        {
            float a = 6.2831853 * float(i) / 12.0;
            vec2 d = vec2(cos(a), sin(a));
            vec3 s1 = texture(texture0, fragTexCoord + d * texel * 6.0).rgb;
            vec3 s2 = texture(texture0, fragTexCoord + d * texel * 14.0).rgb;
            glow += max(s1 - bloom.y, 0.0) * 0.6 + max(s2 - bloom.y, 0.0) * 0.4;
        }
        c += glow / 12.0 * bloom.x;
    }
    c *= exposure;
    if (toneMap == 1) c = toneMapped(c);
    else if (toneMap == 2) c = aces(c);
    c = (c - 0.5) * contrast + 0.5;
    float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(grey), c, saturation);
    if (vignette.x > 0.0)
    {
        float r = length(fragTexCoord - 0.5) * 1.41421;
        float edge = smoothstep(1.0 - vignette.y, 1.0 + 1e-3, r);
        c *= 1.0 - vignette.x * edge;
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
