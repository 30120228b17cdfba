using Glintwhistle.Engine;
using System.Text.Json.Serialization;

namespace Glintwhistle.Game.City;

/// <summary>
/// One car type: its name, its pictures and the colour theme in which the interface shows the
/// sales point that sells or repairs it. Loaded from designer data (data/cars.json, every name and
/// colour field required) by <see cref="CarCatalogue"/> and only read by the game. The catalogue
/// carries no pictures, so they are empty and screens show nothing in their place.
/// </summary>
public sealed class CarInfo
{
    internal Sprite? nameSprite;
    internal Sprite? plateBackground;
    internal Sprite? carImage;
    internal Sprite? repairCatImage;
    [JsonInclude] internal string carName = "";
    [JsonInclude] internal Color mainColor = Color.white;
    [JsonInclude] internal Color accentColor = Color.white;
    [JsonInclude] internal Color backgroundColor = Color.white;
    [JsonInclude] internal Color mainFrameColor = Color.white;
    [JsonInclude] internal Color mainFrameShadowColor = Color.white;
    [JsonInclude] internal Color pricePaneColor = Color.white;
    [JsonInclude] internal Color priceFrameColor = Color.white;
    [JsonInclude] internal Color priceFrameShadowColor = Color.white;
    [JsonInclude] internal Color progressbarColor = Color.white;
    [JsonInclude] internal Color progressbarFillColor = Color.white;
    [JsonInclude] internal Color pressedButtonColor = Color.white;
    [JsonInclude] internal Color releasedButtonColor = Color.white;
    [JsonInclude] internal Color buttonShadowColor = Color.white;
    [JsonInclude] internal Color buttonFrameColor = Color.white;
    [JsonInclude] internal Color disabledButtonColor = Color.white;
    [JsonInclude] internal Color mainTextColor = Color.white;
    [JsonInclude] internal Color buttonPressedTextColor = Color.white;
    [JsonInclude] internal Color buttonReleasedTextColor = Color.white;
    [JsonInclude] internal Color upgradeTextColor = Color.white;
    [JsonInclude] internal Color navigationArrowCollor = Color.white;
    [JsonInclude] internal Color navigationBackgroundCollor = Color.white;
    [JsonInclude] internal Color upgradeButtonColor = Color.white;
    [JsonInclude] internal Color upgradeButtonShadowColor = Color.white;
    internal Texture2D? repairEntranceTexture;

    /// <summary>Picture of the car's name on the upgrade panel.</summary>
    public Sprite? NameSprite => nameSprite;
    /// <summary>Background plate of the upgrade panel.</summary>
    public Sprite? PlateBackground => plateBackground;
    /// <summary>Car picture on an open pedestal's label.</summary>
    public Sprite? CarImage => carImage;
    /// <summary>Car picture on an open repair point's label.</summary>
    public Sprite? RepairCarImage => repairCatImage;
    /// <summary>The car's name, shown by the upgrade panel and the manager shop.</summary>
    public string CarName => carName;
    /// <summary>Colour of the name picture and the name text.</summary>
    public Color MainColor => mainColor;
    /// <summary>Accent colour of the theme; no screen uses it yet.</summary>
    public Color AccentColor => accentColor;
    /// <summary>Panel background.</summary>
    public Color BackgroundColor => backgroundColor;
    /// <summary>Panel frame.</summary>
    public Color MainFrameColor => mainFrameColor;
    /// <summary>Shadow of the panel frame.</summary>
    public Color MainFrameShadowColor => mainFrameShadowColor;
    /// <summary>The price pane.</summary>
    public Color PricePaneColor => pricePaneColor;
    /// <summary>Frame of the price pane.</summary>
    public Color PriceFrameColor => priceFrameColor;
    /// <summary>Shadow of the price frame.</summary>
    public Color PriceFrameShadowColor => priceFrameShadowColor;
    /// <summary>Background of the panel's progress bar.</summary>
    public Color ProgressbarColor => progressbarColor;
    /// <summary>Fill of the panel's progress bar.</summary>
    public Color ProgressbarFillColor => progressbarFillColor;
    /// <summary>Level-step toggle button while selected.</summary>
    public Color PressedButtonColor => pressedButtonColor;
    /// <summary>Level-step toggle button while not selected.</summary>
    public Color ReleasedButtonColor => releasedButtonColor;
    /// <summary>Shadow of the toggle buttons.</summary>
    public Color ButtonShadowColor => buttonShadowColor;
    /// <summary>Frame of the toggle buttons.</summary>
    public Color ButtonFrameColor => buttonFrameColor;
    /// <summary>Disabled button; no screen uses it yet.</summary>
    public Color DisableButtonColor => disabledButtonColor;
    /// <summary>Texts of the panel: price, time title and time.</summary>
    public Color MainTextColor => mainTextColor;
    /// <summary>Toggle button text while selected.</summary>
    public Color ButtonPressedTextColor => buttonPressedTextColor;
    /// <summary>Toggle button text while not selected.</summary>
    public Color ButtonReleasedTextColor => buttonReleasedTextColor;
    /// <summary>Label and price of the upgrade button.</summary>
    public Color UpgradeTextColor => upgradeTextColor;
    /// <summary>The panel's previous and next arrows.</summary>
    public Color NavigationArrowCollor => navigationArrowCollor;
    /// <summary>Background of the navigation arrows.</summary>
    public Color NavigationBackgroundCollor => navigationBackgroundCollor;
    /// <summary>The upgrade button.</summary>
    public Color UpgradeButtonColor => upgradeButtonColor;
    /// <summary>Shadow of the upgrade button.</summary>
    public Color UpgradeButtonShadowColor => upgradeButtonShadowColor;
    /// <summary>Entrance sign picture of an open repair point.</summary>
    public Texture2D? RepairEntranceTexture => repairEntranceTexture;
}
