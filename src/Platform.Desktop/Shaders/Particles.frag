#version 330

// Soft round sprites, alpha or additive by the material's blend.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    float r = length(fragTexCoord * 2.0 - 1.0);
    float soft = 1.0 - smoothstep(0.4, 1.0, r);
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(c.rgb, c.a * soft);
}
