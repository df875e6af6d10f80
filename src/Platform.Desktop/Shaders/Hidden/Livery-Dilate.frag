#version 330

// One step of growth: a texel outside the mask takes the mean of its masked neighbours (in whole bytes, rounded
// down as the CPU path does) and joins the mask. Blitting the mask through it grows the mask the same way.
uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;

out vec4 finalColor;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 size = textureSize(_MainTex, 0);
    if (texelFetch(_MaskTex, p, 0).a > 0.0)
    {
        finalColor = texelFetch(_MainTex, p, 0);
        return;
    }
    vec4 sum = vec4(0.0);
    float n = 0.0;
    for (int dy = -1; dy <= 1; dy++)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            ivec2 q = p + ivec2(dx, dy);
            if ((dx == 0 && dy == 0) || q.x < 0 || q.y < 0 || q.x >= size.x || q.y >= size.y) continue;
            if (texelFetch(_MaskTex, q, 0).a <= 0.0) continue;
            sum += floor(texelFetch(_MainTex, q, 0) * 255.0 + 0.5);
            n += 1.0;
        }
    }
    finalColor = n == 0.0 ? texelFetch(_MainTex, p, 0) : floor(sum / n) / 255.0;
}
