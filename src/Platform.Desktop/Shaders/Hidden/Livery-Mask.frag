#version 330

// Marks the texels a livery sub-mesh covers.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
