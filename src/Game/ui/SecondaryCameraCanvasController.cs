using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui;

/// <summary>Shows what a second camera renders (a car preview) in an image of a canvas.</summary>
public class SecondaryCameraCanvasController : Behaviour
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
