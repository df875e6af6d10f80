#version 330

// The sun (with its shadow map) plus up to 16 point and spot lights, ambient, emission and exponential-squared fog.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragEmission;

uniform sampler2D texture0;
#ifdef LIVERY
uniform sampler2D _LiveryTex;     // the painted layers over the paint colour, slot 2
#endif
uniform vec3 ambientColor;
uniform vec3 lightDirection;   // the way the sun's light travels, world space
uniform vec3 lightColor;       // colour times intensity; black without a sun
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform float fogDensity;      // 0 turns fog off

uniform int shadowsOn;              // 1 when the sun's shadow map is bound for this view
uniform sampler2D shadowMap;        // depth from the sun, slot 1
uniform mat4 lightViewProjection;
uniform vec4 shadowSettings;        // soft (1/0), one texel, shadow distance

#define MAX_LIGHTS 16
uniform int lightCount;
uniform vec3 lightPositions[MAX_LIGHTS];
uniform vec3 lightDirections[MAX_LIGHTS];
uniform vec3 lightColors[MAX_LIGHTS];
uniform vec4 lightParams[MAX_LIGHTS];   // range, cos outer, cos inner, 1 for a spot

out vec4 finalColor;

// How much of the sun reaches this point: 1 lit, 0 in shadow; fades out toward the shadow distance.
float sunVisibility(vec3 n)
{
    if (shadowsOn != 1) return 1.0;
    vec4 lc = lightViewProjection * vec4(fragPosition, 1.0);
    vec3 p = lc.xyz / lc.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - abs(dot(n, -lightDirection));
    float bias = 0.0015 + 0.004 * slope;
    float lit = 0.0;
    if (shadowSettings.x > 0.5)
    {
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowSettings.y * 1.5).r ? 0.0 : 1.0;
        lit /= 9.0;
    }
    else
    {
        lit = p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
    }
    float fade = smoothstep(0.8, 1.0, length(viewPosition - fragPosition) / max(shadowSettings.z, 1e-3));
    return mix(lit, 1.0, fade);
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
#ifdef LIVERY
    vec4 livery = texture(_LiveryTex, fragTexCoord);
    albedo.rgb = mix(albedo.rgb, livery.rgb, livery.a);
#endif
    vec3 light = ambientColor;
    float len = length(fragNormal);
    if (len > 1e-4)
    {
        vec3 n = fragNormal / len;
        float sun = max(dot(n, -lightDirection), 0.0);
        if (sun > 0.0) sun *= sunVisibility(n);
        light += lightColor * sun;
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
