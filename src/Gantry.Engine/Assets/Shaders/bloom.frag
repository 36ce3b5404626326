#version 330
// Pass 0 copies; passes 1 and 2 blur horizontally and vertically with nine taps. VURN_BLUR tints
// by _BlurParams.rgb and blends the blur in by _BlurParams.w; _SRGB_TO_LINEAR_CONVERSION reads
// gamma-encoded colour as linear.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _BlurParams;
out vec4 finalColor;

const float weights[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);

vec4 source(vec2 uv)
{
    vec4 color = texture(texture0, uv);
#ifdef _SRGB_TO_LINEAR_CONVERSION
    color.rgb = pow(color.rgb, vec3(2.2));
#endif
    return color;
}

void main()
{
#if defined(BLUR_HORIZONTAL) || defined(BLUR_VERTICAL)
#ifdef BLUR_HORIZONTAL
    vec2 step = vec2(1.0 / float(textureSize(texture0, 0).x), 0.0);
#else
    vec2 step = vec2(0.0, 1.0 / float(textureSize(texture0, 0).y));
#endif
#ifdef VURN_BLUR
    step *= 2.0;
#endif
    vec4 blurred = source(fragTexCoord) * weights[0];
    for (int i = 1; i < 5; i++)
    {
        blurred += source(fragTexCoord + step * float(i)) * weights[i];
        blurred += source(fragTexCoord - step * float(i)) * weights[i];
    }
#ifdef VURN_BLUR
    vec4 sharp = source(fragTexCoord);
    blurred = mix(sharp, blurred, clamp(_BlurParams.w, 0.0, 1.0));
    blurred.rgb *= _BlurParams.rgb;
#endif
    finalColor = vec4(blurred.rgb, 1.0);
#else
    finalColor = source(fragTexCoord);
#endif
}
