namespace Farshot.Engine;

/// <summary>Draws a frame from its snapshot, which is all it is given.</summary>
public interface IFramePresenter
{
    void Present(FrameSnapshot frame);
}
