#version 330
// The colour added onto the texture: texture plus vertex colour times _Color (each channel at most 1); the
// alpha is the texture's times the colour's.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 t = texture(_MainTex, fragTexCoord);
    vec4 c = fragColor * _Color;
    finalColor = vec4(min(t.rgb + c.rgb, vec3(1.0)), t.a * c.a);
}
