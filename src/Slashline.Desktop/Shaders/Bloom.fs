// name: Bloom
// passes: 3
// The built-in bloom (see the engine's BloomEffect), in three passes, one per target: 0 the
// bright-pass with a soft knee, taking the picture down to a quarter of its size (4 x 4 pixels in
// four bilinear taps, each thresholded); 1 one wide blur of the quarter into an eighth (5 x 5
// bilinear taps); 2 the composite: the quarter "_BloomTex" plus the blur "_BloomLow" times the
// scatter, scaled by intensity and tint, added to the picture. Under software GL a pass costs a
// fixed amount however small it is, and the composite pays for every tap at every pixel of the
// screen: it reads the picture texel by texel and the two glows in one bilinear tap each.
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
out vec4 finalColor;

// Fitted by the RMSE of seeded pictures against the longer chain this bloom stands in for (down to
// a sixteenth and back up): the blur's taps sit Spread quarter texels apart, so one pass spreads
// as far as the chain's levels did (bilinear filtering fills the gaps between them), and the blur
// weighs LowWeight since it stands for two levels.
const float Spread = 3.0;
const float QuarterWeight = 0.7;
const float LowWeight = 1.6;

#if PASS == 0
vec3 bright(vec3 c)
{
    float brightness = max(c.r, max(c.g, c.b));
    // A soft knee around the threshold; the camera's picture is half-float, so emissive pixels
    // (above 1) give far more than merely bright lit ones.
    float knee = max(_Threshold * 0.5, 1e-4);
    float soft = clamp(brightness - _Threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    return c * (max(soft, brightness - _Threshold) / max(brightness, 1e-4));
}

void main()
{
    // Each tap sits on the corner of four pixels, so the four cover the 4 x 4 under this one; each
    // 2 x 2 average is thresholded on its own, so a thin bright line is not averaged away first.
    vec2 t = _MainTex_TexelSize.xy;
    vec3 c = bright(texture(_MainTex, fragTexCoord + vec2(-t.x, -t.y)).rgb)
           + bright(texture(_MainTex, fragTexCoord + vec2(t.x, -t.y)).rgb)
           + bright(texture(_MainTex, fragTexCoord + vec2(-t.x, t.y)).rgb)
           + bright(texture(_MainTex, fragTexCoord + vec2(t.x, t.y)).rgb);
    finalColor = vec4(c * 0.25, 1.0);
}
#elif PASS == 1
void main()
{
    // 5 x 5 taps, binomial weights (1 4 6 4 1 on each axis), Spread texels of the quarter apart.
    vec2 t = _MainTex_TexelSize.xy * Spread;
    const float w[5] = float[5](1.0, 4.0, 6.0, 4.0, 1.0);
    vec3 c = vec3(0.0);
    for (int y = 0; y < 5; y++)
        for (int x = 0; x < 5; x++)
            c += texture(_MainTex, fragTexCoord + vec2(float(x - 2), float(y - 2)) * t).rgb * (w[x] * w[y]);
    finalColor = vec4(c * (1.0 / 256.0), 1.0);
}
#else
void main()
{
    // The picture is the output's size: its texel, unfiltered.
    vec4 src = texelFetch(_MainTex, ivec2(fragTexCoord * _MainTex_TexelSize.zw), 0);
    // Bilinear from an eighth is smooth enough for a glow this wide (a tent of four taps here moved
    // the seeded pictures by at most 0.7 % RMSE and cost a third of the pass).
    vec3 low = texture(_BloomLow, fragTexCoord).rgb;
    vec3 bloom = texture(_BloomTex, fragTexCoord).rgb * QuarterWeight + low * (_Scatter * LowWeight);
    vec3 glow = bloom * _Intensity * _Tint.rgb;
    float lum = max(glow.r, max(glow.g, glow.b));
    finalColor = vec4(src.rgb + glow, clamp(src.a + lum, 0.0, 1.0));
}
#endif
