#version 330

in vec4 mirrorClip;
in vec4 fragColor;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    vec2 uv = mirrorClip.xy / mirrorClip.w * 0.5 + 0.5;
    finalColor = vec4(texture(texture0, uv).rgb * fragColor.rgb, 1.0);
}
