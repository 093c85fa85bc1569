// name: CameraShake
// The screen shake: draws "_MainTex" shifted by up to "_XPower" across and "_YPower" down (texture
// units), wandering at a rate set by "_ShakeSpeed"; "_Time" is game time in seconds. Sums of
// unrelated sines give a jitter that does not look periodic; edges clamp.
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform float _XPower;
uniform float _YPower;
uniform float _ShakeSpeed;
uniform float _Time;
out vec4 finalColor;

void main()
{
    float t = _Time * _ShakeSpeed;
    float x = sin(t * 1.00) * 0.6 + sin(t * 2.71 + 1.3) * 0.4;
    float y = cos(t * 1.13 + 0.7) * 0.6 + sin(t * 3.07 + 2.1) * 0.4;
    vec2 uv = clamp(fragTexCoord + vec2(x * _XPower, y * _YPower), vec2(0.0), vec2(1.0));
    finalColor = texture(_MainTex, uv);
}
