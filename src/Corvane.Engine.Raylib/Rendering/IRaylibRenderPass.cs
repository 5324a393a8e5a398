namespace Corvane.Engine.Raylib.Rendering;

/// <summary>Draws the frame's content between the window's clear and the buffer swap; main thread only.</summary>
public interface IRaylibRenderPass
{
    void Render(int screenWidth, int screenHeight);
}
