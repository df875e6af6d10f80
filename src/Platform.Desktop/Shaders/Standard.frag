#version 330

// The sun plus up to 16 point and spot lights, ambient, emission and exponential-squared fog.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragEmission;

uniform sampler2D texture0;
uniform vec3 ambientColor;
uniform vec3 lightDirection;   // the way the sun's light travels, world space
uniform vec3 lightColor;       // colour times intensity; black without a sun
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform float fogDensity;      // 0 turns fog off

#define MAX_LIGHTS 16
uniform int lightCount;
uniform vec3 lightPositions[MAX_LIGHTS];
uniform vec3 lightDirections[MAX_LIGHTS];
uniform vec3 lightColors[MAX_LIGHTS];
uniform vec4 lightParams[MAX_LIGHTS];   // range, cos outer, cos inner, 1 for a spot

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
    vec3 light = ambientColor;
    float len = length(fragNormal);
    if (len > 1e-4)
    {
        vec3 n = fragNormal / len;
        light += lightColor * max(dot(n, -lightDirection), 0.0);
        for (int i = 0; i < lightCount; i++)
        {
            vec3 toLight = lightPositions[i] - fragPosition;
            float d = length(toLight);
            vec3 l = toLight / max(d, 1e-4);
            float k = clamp(1.0 - (d * d) / (lightParams[i].x * lightParams[i].x), 0.0, 1.0);
            float falloff = k * k;
            if (lightParams[i].w > 0.5)
                falloff *= smoothstep(lightParams[i].y, lightParams[i].z, dot(-l, lightDirections[i]));
            light += lightColors[i] * falloff * max(dot(n, l), 0.0);
        }
    }
    else
    {
        light = vec3(1.0);
    }
    vec3 rgb = albedo.rgb * light + fragEmission;
    if (fogDensity > 0.0)
    {
        float d = length(viewPosition - fragPosition) * fogDensity;
        rgb = mix(fogColor, rgb, clamp(exp(-d * d), 0.0, 1.0));
    }
    finalColor = vec4(rgb, albedo.a);
}
