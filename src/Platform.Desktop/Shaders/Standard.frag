#version 330

// One directional light plus ambient, optional emission and exponential-squared fog.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 baseColor;
uniform vec3 emissionColor;
uniform vec3 ambientColor;
uniform vec3 lightDirection;   // the way the light travels, world space
uniform vec3 lightColor;       // colour times intensity; black without a light
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform float fogDensity;      // 0 turns fog off

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
    vec3 light = ambientColor;
    float len = length(fragNormal);
    if (len > 1e-4)
    {
        vec3 n = fragNormal / len;
        light += lightColor * max(dot(n, -lightDirection), 0.0);
    }
    else
    {
        light = vec3(1.0);
    }
    vec3 rgb = albedo.rgb * light + emissionColor;
    if (fogDensity > 0.0)
    {
        float d = length(viewPosition - fragPosition) * fogDensity;
        rgb = mix(fogColor, rgb, clamp(exp(-d * d), 0.0, 1.0));
    }
    finalColor = vec4(rgb, albedo.a);
}
