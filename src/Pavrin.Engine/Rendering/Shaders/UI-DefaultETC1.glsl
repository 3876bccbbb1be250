#version 330
// The default UI shader for split-alpha sprites: the colour comes from _MainTex, the alpha from the red
// channel of _AlphaTex (the sprite's alpha texture), times the vertex colour and _Color.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform sampler2D _AlphaTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 c = vec4(texture(_MainTex, fragTexCoord).rgb, texture(_AlphaTex, fragTexCoord).r);
    finalColor = c * fragColor * _Color;
}
