using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>The control that shares; it takes itself out of view when sharing is switched off in the settings.</summary>
public sealed class ShareButton : GameBehaviour
{
    protected override void Awake()
    {
        if (!ShareController.ShareData.isShareEnabled) gameObject.SetActive(false);
    }

    public static void ShareDefaultMessage() => ShareController.ShareMessage();
}
