// name: Bloom
// passes: 4
// The built-in bloom (see the engine's BloomEffect): 0 bright-pass with a soft knee, taking the
// picture down to a quarter of its size (4 x 4 pixels in four bilinear taps, each thresholded);
// 1 a dual-filter step down (halves and blurs in five taps); 2 a step up ("_MainTex", a tent of
// nine taps) added to "_BloomLow" weighted by the scatter; 3 the composite: the quarter
// "_BloomTex" plus the step up of "_BloomLow" times the scatter, scaled by intensity and tint, added
// to the picture. Five passes in all, one per target: under software GL a pass costs a fixed
// amount however small it is, so the passes are the bloom's cost.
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

// Fitted against the longer chain this bloom stands in for (a half-size level down to 8 pixels),
// by the RMSE of seeded pictures: the steps reach 1.5 texels out, so the few levels spread as far,
// and the quarter's own light weighs 0.7, since it is sharper than the half-size level was.
const float Spread = 1.5;
const float QuarterWeight = 0.7;

// A tent of nine taps (3 x 3 texels of the source, 1 2 1 weights) around uv: the step up.
vec3 tent(sampler2D s, vec2 uv, vec2 texel)
{
    vec3 c = texture(s, uv).rgb * 4.0;
    c += (texture(s, uv + vec2(texel.x, 0.0)).rgb + texture(s, uv - vec2(texel.x, 0.0)).rgb
        + texture(s, uv + vec2(0.0, texel.y)).rgb + texture(s, uv - vec2(0.0, texel.y)).rgb) * 2.0;
    c += texture(s, uv + texel).rgb + texture(s, uv - texel).rgb
       + texture(s, uv + vec2(texel.x, -texel.y)).rgb + texture(s, uv + vec2(-texel.x, texel.y)).rgb;
    return c * (1.0 / 16.0);
}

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
    vec2 t = _MainTex_TexelSize.xy * Spread;
    vec3 c = texture(_MainTex, fragTexCoord).rgb * 4.0;
    c += texture(_MainTex, fragTexCoord + t).rgb + texture(_MainTex, fragTexCoord - t).rgb
       + texture(_MainTex, fragTexCoord + vec2(t.x, -t.y)).rgb + texture(_MainTex, fragTexCoord + vec2(-t.x, t.y)).rgb;
    finalColor = vec4(c * 0.125, 1.0);
}
#elif PASS == 2
void main()
{
    vec3 low = tent(_MainTex, fragTexCoord, _MainTex_TexelSize.xy * Spread);
    finalColor = vec4(texture(_BloomLow, fragTexCoord).rgb + low * _Scatter, 1.0);
}
#else
void main()
{
    vec4 src = texture(_MainTex, fragTexCoord);
    vec3 low = tent(_BloomLow, fragTexCoord, Spread / vec2(textureSize(_BloomLow, 0)));
    vec3 bloom = texture(_BloomTex, fragTexCoord).rgb * QuarterWeight + low * _Scatter;
    vec3 glow = bloom * _Intensity * _Tint.rgb;
    float lum = max(glow.r, max(glow.g, glow.b));
    finalColor = vec4(src.rgb + glow, clamp(src.a + lum, 0.0, 1.0));
}
#endif
