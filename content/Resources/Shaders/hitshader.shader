[fragment]
#version 330
// The hit flash: the surface in plain white, keeping only its outline (the picture's alpha).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    float alpha = texture(texture0, fragTexCoord).a * colDiffuse.a * fragColor.a;
    if (alpha < 0.01) discard;
    finalColor = vec4(1.0, 1.0, 1.0, alpha);
}
