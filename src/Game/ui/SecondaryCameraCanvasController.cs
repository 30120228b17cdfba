using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>Shows what a second camera renders (a car preview) in an image of a canvas.</summary>
public class SecondaryCameraCanvasController : GameBehaviour
{
    public Camera? secondaryCamera;
    public Image? rawImage;
    public CanvasScaler? canvasScaler;

    public void SetRawImage(Texture2D texture)
    {
        if (rawImage == null) return;
        rawImage.sprite = new Sprite(texture);
    }
}
