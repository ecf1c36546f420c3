using LevelCrossing.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace LevelCrossing.Desktop;

/// <summary>
/// How the window shows a frame it drew: by swapping buffers, or on a software renderer (<see cref="SubBufferPresent"/>)
/// by copying to the window the parts the frame drew, the back buffer never swapped so that it still holds the whole
/// picture when the next frame begins. For a few frames after the window opened or lost its picture (resized,
/// uncovered, a new device) the frames are swapped, as the driver may still be taking the window's new size; the
/// first frame after them is drawn whole and copied, and from it on the back buffer is kept.
/// </summary>
internal sealed class FramePresenter
{
    const int SettleFrames = 4;

    readonly SubBufferPresent? _copy;
    int _swapsLeft = SettleFrames;

    public FramePresenter(SubBufferPresent? copy) => _copy = copy;

    /// <summary>The back buffer holds the picture last shown: the next frame need draw only what changed.</summary>
    public bool BackBufferKept { get; private set; }

    public bool CopiesParts => _copy is not null;

    /// <summary>The window may have lost its picture or changed its size.</summary>
    public void Lost()
    {
        _swapsLeft = SettleFrames;
        BackBufferKept = false;
    }

    /// <summary>Shows the frame <paramref name="renderer"/> drew into a back buffer of that size.</summary>
    public void Present(SceneRenderer renderer, Action swap, int width, int height)
    {
        if (_copy is null || _swapsLeft > 0)
        {
            _swapsLeft = Math.Max(_swapsLeft - 1, 0);
            swap();
            BackBufferKept = false;
            return;
        }
        if (renderer.DrewWhole) _copy.Copy(new Rectangle(0, 0, width, height));
        else
            for (int i = 0; i < renderer.Redrawn.Count; i++) _copy.Copy(renderer.Redrawn[i]);
        BackBufferKept = true;
    }
}
