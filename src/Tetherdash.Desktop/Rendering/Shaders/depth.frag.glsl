#version 330

// Depth only: the depth maps have no colour to write.

void main()
{
}
