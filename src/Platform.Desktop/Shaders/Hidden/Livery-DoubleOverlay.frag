#version 330

// The layers below the selection, the selection over them, the layers above over both. The layer textures are
// premultiplied; the result is straight alpha, as the car's paint and the saved image take it.
uniform sampler2D _MainTex;
uniform sampler2D _OverlayTex1;
uniform sampler2D _OverlayTex2;

out vec4 finalColor;

vec4 over(vec4 dst, vec4 src) { return src + dst * (1.0 - src.a); }

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec4 c = over(over(texelFetch(_MainTex, p, 0), texelFetch(_OverlayTex1, p, 0)), texelFetch(_OverlayTex2, p, 0));
    finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
}
