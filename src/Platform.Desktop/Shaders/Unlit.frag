#version 330

// Colour and texture as they are, untouched by light.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 baseColor;
uniform vec3 emissionColor;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * baseColor * fragColor;
    finalColor = vec4(c.rgb + emissionColor, c.a);
}
