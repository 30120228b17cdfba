using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// A repair bay's models and the copy of its state into them: the entrance board's picture
/// ("_MainTexture"), the lane's tap ripple, the bollard lights' red or green ("_BaseColor") and
/// the shared marks. Lights of one colour share a material, so all the bollards of the city are
/// drawn in two calls whatever their state.
/// </summary>
public sealed class RepairPointLook : SalesPointLook
{
    public const float MarksHeight = 6.4f;
    public const float BollardLine = -15.6f;
    static readonly Lazy<Mesh> bay = new(RepairBayModels.Bay);
    // Made once per kind and never changed after, so games side by side share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Color, Material> lights = new();

    RepairPointController repair = null!;
    public Material entrance = null!;
    public Material lane = null!;
    Texture2D lockedPicture = null!;
    MeshRenderer[] bollardLights = [];
    MaterialSlot? ripplePosition, rippleRadius;
    Color[] lightColours = [];
    Material?[] lightMaterials = [];

    public static RepairPointLook Attach(RepairPointController repair, ArtMaterials art, CityLabels labels)
    {
        var t = repair.transform;
        var theme = repair.CarInfo;
        if (theme != null && theme.repairEntranceTexture == null)
            theme.repairEntranceTexture = ArtTextures.RepairEntrance(theme.MainColor, theme.AccentColor, theme.CarName);
        repair.lockedEntranceTexture ??= art.lockedEntrance;

        PedestalLook.Put(t, bay.Value, art.painted);
        // The platform's height 0 is the floor; raised, the scissor arms reach down to it.
        PedestalLook.Put(repair.movingPart, RepairBayModels.Lift, art.painted);
        PedestalLook.Put(repair.rotatingPart, RepairBayModels.Turntable, art.painted);

        var toolbox = t.Find("Toolbox");
        if (toolbox != null)
        {
            // Beside the pit, clear of the side wall; the lid hinges along the box's back edge.
            toolbox.localPosition = new Vector3(-2.45f, 0f, 2.4f);
            PedestalLook.Put(toolbox, RepairBayModels.Toolbox, art.painted);
        }
        if (repair.toolboxCover != null)
        {
            repair.toolboxCover.localPosition = new Vector3(-0.45f, 1.1f, 0f);
            PedestalLook.Put(repair.toolboxCover, RepairBayModels.ToolboxLid, art.painted);
        }

        var bollards = repair.obstraction.bollards;
        var bollardLights = new List<MeshRenderer>();
        foreach (var b in bollards)
        {
            if (b.movingTop == null) continue;
            // Just behind the lane's mouth, so the last car of a full queue stands clear of them.
            var post = b.movingTop.parent;
            if (post != null) post.localPosition = post.localPosition with { Z = BollardLine };
            PedestalLook.Put(b.movingTop.parent, RepairBayModels.BollardBase, art.painted);
            PedestalLook.Put(b.movingTop, RepairBayModels.BollardTop, art.painted);
            var light = PedestalLook.Put(b.movingTop, RepairBayModels.BollardLight, Light(b.lightColor), new Vector3(0f, RepairBayModels.BollardLightAt, 0f));
            if (light != null) bollardLights.Add(light);
        }

        var entrance = art.Entrance();
        var sign = t.Find("Entrance Sign");
        if (sign != null)
        {
            sign.localPosition = new Vector3(0f, 5.6f, -4.5f);
            PedestalLook.Put(sign, RepairBayModels.EntranceFrame, art.painted);
            PedestalLook.Put(sign, RepairBayModels.EntranceBoard, entrance);
        }

        var lane = art.ServiceLane();
        PedestalLook.Put(repair.leftRoad, RepairBayModels.ServiceLane, lane);

        var look = repair.gameObject.AddComponent(new RepairPointLook { entrance = entrance, lane = lane });
        look.repair = repair;
        look.lockedPicture = art.lockedEntrance;
        look.bollardLights = bollardLights.ToArray();
        look.lightColours = new Color[bollardLights.Count];
        look.lightMaterials = new Material?[bollardLights.Count];
        look.arrowHeight = MarksHeight + 1.1f;
        look.AttachMarks(repair, art, new Vector3(0f, MarksHeight, -3f), new Vector3(0f, 3.2f, -1f), theme?.ProgressbarFillColor ?? Color.green);
        labels.Add($"Repair Point {repair.id} Label", t, RepairPointController.LabelOffset, () => repair.upgradeText,
            () => repair.IsEnabled || repair.CanBuy || repair.lockedCanvas, () => !repair.IsEnabled,
            () => repair.IsEnabled ? repair.unlockedCarImage : Ui.Kit.UiIcons.Lock, () => repair.Preset.MoneyToBuy);
        return look;
    }

    /// <summary>The shared light material of one colour.</summary>
    static Material Light(Color colour)
    {
        if (lights.TryGetValue(colour, out var m)) return m;
        var material = new Material(ShaderKind.Emissive, name: "Bollard light");
        material.SetColor("_BaseColor", colour);
        material.SetFloat("_Emission", 1f);
        return lights.GetOrAdd(colour, material);
    }

    /// <summary>The colour the lights of this bay show now.</summary>
    public Color LightColour => bollardLights.Length > 0 ? bollardLights[0].material!.GetColor("_BaseColor") : Color.clear;

    public override void LateUpdate()
    {
        base.LateUpdate();
        var picture = repair.entranceTexture ?? lockedPicture;
        if (entrance.mainTexture != picture) entrance.mainTexture = picture;
        SetVector(ref ripplePosition, lane, "_Position", new Vector4(repair.roadRipplePosition, 0f, 0f, 0f));
        SetFloat(ref rippleRadius, lane, "_Radius", repair.roadRippleRadius >= 1f ? 0f : repair.roadRippleRadius);
        var bollards = repair.obstraction.bollards;
        for (int i = 0; i < bollardLights.Length && i < bollards.Length; i++)
        {
            // The light's material is looked up only when its colour changed or someone else swapped it.
            var colour = bollards[i].lightColor;
            var light = bollardLights[i];
            if (colour == lightColours[i] && ReferenceEquals(light.material, lightMaterials[i])) continue;
            var wanted = Light(colour);
            if (light.material != wanted) light.material = wanted;
            lightColours[i] = colour;
            lightMaterials[i] = light.material;
        }
    }
}
