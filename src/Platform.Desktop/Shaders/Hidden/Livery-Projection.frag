#version 330

// The slide projector: the same rules as the CPU projector, with its matrices made once by the game.
in vec3 worldPosition;

uniform sampler2D _MainTex;      // the picture; white when the layer has none, so it paints its tint
uniform vec4 _Color;             // tint
uniform mat4 _CustomVP;          // world -> projector frame: x, y across the 2 m window, z metres along the beam (mirror included)
uniform mat4 _PictureMatrix;     // window x, y -> picture uv: offset, tilt, scale
uniform float _AngleThreshold;   // a face takes paint when its facing (cosine to the beam) is above this
uniform float _Depth;            // how far the beam reaches from the projector
uniform float _MirrorPass;       // 1 in the mirrored pass, which turns the faces' handedness

out vec4 finalColor;

void main()
{
    vec3 q = (_CustomVP * vec4(worldPosition, 1.0)).xyz;
    // The face normal in the projector's frame, in the mesh's winding: the uv-space derivatives give it up to the
    // sign of the triangle's uv area, which is what front-facing tells in texture space.
    vec3 n = cross(dFdx(q), dFdy(q));
    if (!gl_FrontFacing) n = -n;
    float len = length(n);
    if (len < 1e-12) discard;
    float facing = -n.z / len;
    if (_MirrorPass > 0.5) facing = -facing;
    if (facing <= _AngleThreshold) discard;
    if (q.z < 0.0 || q.z > _Depth) discard;
    vec2 uv = (_PictureMatrix * vec4(q.xy, 0.0, 1.0)).xy;
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) discard;
    // Nearest texel as the CPU picks it: column from u, row from the top from 1 - v (GL rows run from the bottom).
    ivec2 size = textureSize(_MainTex, 0);
    int x = clamp(int(uv.x * float(size.x)), 0, size.x - 1);
    int top = clamp(int((1.0 - uv.y) * float(size.y)), 0, size.y - 1);
    vec4 c = texelFetch(_MainTex, ivec2(x, size.y - 1 - top), 0) * _Color;
    if (c.a < 0.5 / 255.0) discard;
    // Layer textures are kept premultiplied so that the blend composes "over" exactly.
    finalColor = vec4(c.rgb * c.a, c.a);
}
