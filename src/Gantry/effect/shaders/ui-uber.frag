#version 330
// The multi-purpose UI shader. Each keyword switches one effect on the sprite's own rectangle
// (_SpriteOuterUV, v up): UI_SCALE zooms about the middle by _ScaleParam.xy, UI_ROTATE turns about
// the middle at _RotateSpeed radians a second, UI_OFFSET shifts by _OffsetParam.xy plus
// _OffsetParam.zw a second, UI_FADE fades the edges over the widths in _FadeParam1 (left, bottom,
// right, top) down to the alpha _FadeParam2.x, UI_GRAY grays the result. _Color tints it, above 1
// to brighten.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _SceneTime;
uniform vec4 _SpriteOuterUV;
uniform vec4 _OffsetParam;
uniform float _RotateSpeed;
uniform vec4 _FadeParam1;
uniform vec4 _FadeParam2;
uniform vec4 _ScaleParam;
out vec4 finalColor;

void main()
{
    vec2 size = max(_SpriteOuterUV.zw - _SpriteOuterUV.xy, vec2(1e-6));
    vec2 local = (vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) - _SpriteOuterUV.xy) / size;
    vec2 shape = local;
#ifdef UI_SCALE
    local = (local - 0.5) / max(abs(_ScaleParam.xy), vec2(1e-4)) + 0.5;
#endif
#ifdef UI_ROTATE
    float angle = _RotateSpeed * _SceneTime;
    vec2 centred = local - 0.5;
    local = vec2(cos(angle) * centred.x - sin(angle) * centred.y, sin(angle) * centred.x + cos(angle) * centred.y) + 0.5;
#endif
#ifdef UI_OFFSET
    local = fract(local + _OffsetParam.xy + _OffsetParam.zw * _SceneTime);
#endif
    if (local.x < 0.0 || local.y < 0.0 || local.x > 1.0 || local.y > 1.0) discard;
    vec2 uv = _SpriteOuterUV.xy + local * size;
    vec4 color = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * fragColor * _Color;
#ifdef UI_FADE
    vec4 edges = vec4(shape, 1.0 - shape);
    vec4 ramps = clamp(edges / max(_FadeParam1, vec4(1e-4)), 0.0, 1.0);
    color.a *= mix(_FadeParam2.x, 1.0, ramps.x * ramps.y * ramps.z * ramps.w);
#endif
#ifdef UI_GRAY
    color.rgb = vec3(dot(color.rgb, vec3(0.299, 0.587, 0.114)));
#endif
    finalColor = clamp(color, 0.0, 1.0);
}
