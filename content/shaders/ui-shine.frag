#version 330
// The UI shine: the sprite in its colours, with a soft bright diagonal band added where the
// sprite has alpha. shineAxis maps a window pixel to its place along the band's path across the
// image: 0 at the image's top-left corner, 1 at its bottom-right.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 mainTexPlacement; // scale in xy, offset in zw
uniform vec4 _Color;
uniform float _ShineLocation;
uniform float _ShineWidth;
uniform float _EmissionGain;
uniform vec3 shineAxis;

out vec4 finalColor;

void main()
{
    vec4 color = texture(_MainTex, fragTexCoord * mainTexPlacement.xy + mainTexPlacement.zw) * fragColor * _Color;
    float along = dot(shineAxis.xy, gl_FragCoord.xy) + shineAxis.z;
    float away = abs(along - _ShineLocation) / max(_ShineWidth, 0.0001);
    float band = 1.0 - smoothstep(0.0, 1.0, away);
    color.rgb = min(color.rgb + vec3(band * _EmissionGain), vec3(1.0));
    finalColor = color;
}
