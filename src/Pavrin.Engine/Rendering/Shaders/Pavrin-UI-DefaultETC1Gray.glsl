#version 330
// Split-alpha sprites in grey: colour from _MainTex, alpha from the red channel of _AlphaTex, tinted by the
// vertex colour and _Color, then replaced by its luminance (Rec. 601 weights).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform sampler2D _AlphaTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 c = vec4(texture(_MainTex, fragTexCoord).rgb, texture(_AlphaTex, fragTexCoord).r) * fragColor * _Color;
    float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(l, l, l, c.a);
}
