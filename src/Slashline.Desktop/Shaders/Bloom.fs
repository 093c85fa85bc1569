// name: Bloom
// passes: 6
// The built-in bloom (see the engine's BloomEffect): 0 bright-pass with a soft knee and a 2x box
// downsample, 1 and 2 a separable 9-tap Gaussian across and down (1 with "_BlurStep" 2 also halves
// its source), 3 adds the level below ("_BloomLow") weighted by the scatter, 4 composites the top
// level "_BloomTex" plus the levels below it ("_BloomLow" times the scatter, when
// "_BloomLowWeight" is 1) onto the picture, 5 the blur across and down in one pass of 5 x 5
// taps, halving a source twice its size ("_BlurStep" 2).
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform sampler2D _BloomLow;
uniform sampler2D _BloomTex;
uniform float _Threshold;
uniform float _Intensity;
uniform float _Scatter;
uniform vec4 _Tint;
uniform float _BlurStep;
uniform float _BloomLowWeight;
out vec4 finalColor;

#if PASS == 0
void main()
{
    vec2 t = _MainTex_TexelSize.xy * 0.5;
    vec3 c = texture(_MainTex, fragTexCoord + vec2(-t.x, -t.y)).rgb
           + texture(_MainTex, fragTexCoord + vec2(t.x, -t.y)).rgb
           + texture(_MainTex, fragTexCoord + vec2(-t.x, t.y)).rgb
           + texture(_MainTex, fragTexCoord + vec2(t.x, t.y)).rgb;
    c *= 0.25;
    float brightness = max(c.r, max(c.g, c.b));
    // A soft knee around the threshold; the camera's picture is half-float, so emissive pixels
    // (above 1) give far more than merely bright lit ones.
    float knee = max(_Threshold * 0.5, 1e-4);
    float soft = clamp(brightness - _Threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    float contribution = max(soft, brightness - _Threshold) / max(brightness, 1e-4);
    finalColor = vec4(c * contribution, 1.0);
}
#elif PASS == 1 || PASS == 2
void main()
{
#if PASS == 1
    // _BlurStep 2: the source is twice the destination's size (the level is halved in this pass).
    vec2 d = vec2(_MainTex_TexelSize.x * max(_BlurStep, 1.0), 0.0);
#else
    vec2 d = vec2(0.0, _MainTex_TexelSize.y);
#endif
    // Nine taps folded into five bilinear fetches.
    vec3 c = texture(_MainTex, fragTexCoord).rgb * 0.2270270270;
    c += texture(_MainTex, fragTexCoord + d * 1.3846153846).rgb * 0.3162162162;
    c += texture(_MainTex, fragTexCoord - d * 1.3846153846).rgb * 0.3162162162;
    c += texture(_MainTex, fragTexCoord + d * 3.2307692308).rgb * 0.0702702703;
    c += texture(_MainTex, fragTexCoord - d * 3.2307692308).rgb * 0.0702702703;
    finalColor = vec4(c, 1.0);
}
#elif PASS == 5
void main()
{
    vec2 d = _MainTex_TexelSize.xy * max(_BlurStep, 1.0);
    // The nine-tap Gaussian both ways, each folded into five bilinear fetches.
    float o[5] = float[](0.0, 1.3846153846, -1.3846153846, 3.2307692308, -3.2307692308);
    float w[5] = float[](0.2270270270, 0.3162162162, 0.3162162162, 0.0702702703, 0.0702702703);
    vec3 c = vec3(0.0);
    for (int j = 0; j < 5; j++)
        for (int i = 0; i < 5; i++)
            c += texture(_MainTex, fragTexCoord + vec2(o[i] * d.x, o[j] * d.y)).rgb * (w[i] * w[j]);
    finalColor = vec4(c, 1.0);
}
#elif PASS == 3
void main()
{
    vec3 high = texture(_MainTex, fragTexCoord).rgb;
    vec3 low = texture(_BloomLow, fragTexCoord).rgb;
    finalColor = vec4(high + low * _Scatter, 1.0);
}
#else
void main()
{
    vec4 src = texture(_MainTex, fragTexCoord);
    // The top level plus the sum of the levels below it (absent when there is one level).
    vec3 bloom = texture(_BloomTex, fragTexCoord).rgb + texture(_BloomLow, fragTexCoord).rgb * _Scatter * _BloomLowWeight;
    vec3 glow = bloom * _Intensity * _Tint.rgb;
    float lum = max(glow.r, max(glow.g, glow.b));
    finalColor = vec4(src.rgb + glow, clamp(src.a + lum, 0.0, 1.0));
}
#endif
