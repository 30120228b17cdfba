using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Scenes;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// A pedestal's models and the copy of its state into them: the sign's glow ("_Emission"), the
/// carpet's ripple ("_Position", "_Radius" along its length), the cloth's dissolve ("_Amount"),
/// the sale burst at each sale, and the shared marks of every sales point.
/// </summary>
public sealed class PedestalLook : SalesPointLook
{
    // The city camera looks down on the fence (its close-ups too): the columns' feet are never seen from below.
    static readonly Lazy<Mesh> staticFence = new(() => PedestalModels.StaticFence().WithoutUndersides());
    static readonly Color ClothColour = new(0.55f, 0.12f, 0.16f);

    PedestalController pedestal = null!;
    public Material sign = null!;
    public Material carpet = null!;
    public Material cloth = null!;
    public SaleBurst burst = null!;
    int burstsSeen;
    MaterialSlot? signEmission, ripplePosition, rippleRadius, clothAmount;

    public static PedestalLook Attach(PedestalController pedestal, CityLayout layout, CityDressing dressing, ArtMaterials art, CityLabels labels)
    {
        var t = pedestal.transform;
        var theme = pedestal.CarInfo;
        var main = theme?.MainColor ?? new Color(0.8f, 0.2f, 0.2f);
        var accent = theme?.AccentColor ?? new Color(1f, 0.8f, 0.3f);

        Put(t.Find("Top"), PedestalModels.Disc, art.painted);

        var sign = art.Sign(main);
        var board = pedestal.signTransform;
        // Big enough to read over the car from the street-side camera.
        if (board != null) Put(board, PedestalModels.SignBoard, sign, scale: new Vector3(1.7f));

        var carpet = art.Carpet(dressing.Carpet, accent);
        float across = layout.carpetWidth / PedestalModels.CarpetWidth;
        foreach (var part in new[] { pedestal.carpetBlock.staticCarpet, pedestal.carpetBlock.dynamicCarpet })
            if (part != null) Put(part.transform, PedestalModels.Carpet, carpet, scale: new Vector3(across, 1f, 1f));
        if (pedestal.carpetBlock.roll != null)
            Put(pedestal.carpetBlock.roll.transform, PedestalModels.CarpetRoll, art.painted, new Vector3(0f, 0.28f, 0f), new Vector3(across, 1f, 1f));
        if (pedestal.carpetBlock.staticFence != null)
            // The fence mesh stands its first column off to the left of its pivot; the builder's fence pivot is that column.
            Put(pedestal.carpetBlock.staticFence.transform, staticFence.Value, art.painted, new Vector3(-PedestalModels.ColumnPosition(0).X, 0f, 0f));
        float spacing = layout.carpetLength / (CarpetBlock.Columns - 1);
        foreach (var column in pedestal.carpetBlock.fenceColumns) Put(column, PedestalModels.FenceColumn, art.painted);
        foreach (var rope in pedestal.carpetBlock.fenceRopes)
            Put(rope, PedestalModels.FenceRope, art.painted, new Vector3(0f, -rope.localPosition.Y, spacing / 2f));

        if (pedestal.doors != null)
        {
            Put(pedestal.doors.leftDoor, ShowroomModels.DoorLeaf, art.glass);
            Put(pedestal.doors.rightDoor, ShowroomModels.DoorLeaf, art.glass);
        }

        var cloth = art.Cloth(ClothColour);
        cloth.SetFloat("_Amount", 1f);
        if (pedestal.pedestalCloth != null)
            Put(pedestal.pedestalCloth.transform, PedestalModels.Cloth, cloth, new Vector3(0f, PedestalModels.TopHeight, 0f), yaw: PedestalController.CarEuler.Y);

        var look = pedestal.gameObject.AddComponent(new PedestalLook { sign = sign, carpet = carpet, cloth = cloth });
        look.pedestal = pedestal;
        look.burst = GameObject.Create("Sale Burst", t).AddComponent<SaleBurst>();
        look.AttachMarks(pedestal, art, new Vector3(0f, 2.7f, -2.4f), new Vector3(0f, 3.2f, -2f), theme?.ProgressbarFillColor ?? Color.green);
        // Off to the side of the carpet away from the queue, so the first customer's head stays clear.
        labels.Add($"Pedestal {pedestal.CarType} Label", t, PedestalController.LabelOffset, () => pedestal.upgradeText,
            () => pedestal.upgradeCanvas && (pedestal.IsEnabled || pedestal.CanBuy), () => pedestal.pedestalShowsLock, () => pedestal.pedestalCarImage,
            () => pedestal.Preset.MoneyToBuy);
        return look;
    }

    /// <summary>Puts a model on a child of <paramref name="parent"/>, so the simulation's own transform stays as it was built.</summary>
    internal static MeshRenderer? Put(Transform? parent, Mesh mesh, Material material, Vector3? offset = null, Vector3? scale = null, float yaw = 0f)
    {
        if (parent == null) return null;
        var go = GameObject.Create(mesh.name, parent);
        go.transform.localPosition = offset ?? Vector3.Zero;
        go.transform.localScale = scale ?? Vector3.One;
        if (yaw != 0f) go.transform.localRotation = Rotation.Euler(0f, yaw, 0f);
        return go.AddComponent(new MeshRenderer(mesh, material));
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        SetFloat(ref signEmission, sign, "_Emission", pedestal.signEmission);
        SetVector(ref ripplePosition, carpet, "_Position", new Vector4(pedestal.carpetBlock.ripplePosition, 0f, 0f, 0f));
        SetFloat(ref rippleRadius, carpet, "_Radius", pedestal.carpetBlock.rippleRadius >= 1f ? 0f : pedestal.carpetBlock.rippleRadius);
        SetFloat(ref clothAmount, cloth, "_Amount", pedestal.clothAmount);
        if (pedestal.particlePlays == burstsSeen) return;
        burstsSeen = pedestal.particlePlays;
        burst.Play();
    }
}
