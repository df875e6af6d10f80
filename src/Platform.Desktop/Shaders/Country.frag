#version 330

// Political colours, or the wealth shade between two colours; _StripesValue 1 lays the clicked country's stripes over it.
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragTint;

uniform vec3 ambientColor;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform float _StripesValue;
uniform float _WealthMode;     // 1: colour from the alpha channel between _WealthRich (0) and _WealthPoor (1)
uniform float _Opacity;        // 0 reads as fully opaque
uniform vec4 _WealthRich;
uniform vec4 _WealthPoor;

out vec4 finalColor;

void main()
{
    vec3 base = _WealthMode > 0.5 ? mix(_WealthRich.rgb, _WealthPoor.rgb, fragColor.a) : fragColor.rgb;
    base *= fragTint.rgb;
    vec3 n = normalize(fragNormal);
    float sun = max(dot(n, -lightDirection), 0.0);
    vec3 c = base * (ambientColor + lightColor * sun * 0.8 + 0.25);
    if (_StripesValue > 0.0)
    {
        float band = step(0.5, fract((gl_FragCoord.x + gl_FragCoord.y) / 14.0));
        c = mix(c, vec3(1.0, 0.95, 0.6), band * 0.6 * clamp(_StripesValue, 0.0, 1.0));
    }
    float alpha = _Opacity > 0.0 ? _Opacity : 1.0;
    finalColor = vec4(c, alpha);
}
