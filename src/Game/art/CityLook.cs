using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Puts models on the city's pooled objects: a car body on every car of the "Cars" pool and an
/// assembled person on every customer and worker. Pools grow while the city runs, so new members
/// are dressed in the frame they appear, before anything is drawn.
/// </summary>
public sealed class CityLook : GameBehaviour
{
    public const string PersonChild = "Person";
    public const string BodyChild = "Body";
    public const int PartsPerVariant = 8;

    readonly HashSet<GameObject> dressed = new();
    /// <summary>
    /// The seen array holds one member count per pool template, at the same index that ObjectsOf
    /// takes.
    /// </summary>
    readonly List<(Pool pool, int[] seen, Action<GameObject, int> dress)> watched = new();
    ArtMaterials art = null!;
    CarModel[] models = [];
    CharacterGenerator? people;

    public CharacterGenerator? People => people;
    public int DressedCount => dressed.Count;

    /// <summary>Dresses the city's pools; <paramref name="tops"/> are the colours its people wear (the game's own when null).</summary>
    public void Init(ArtMaterials materials, CarModel[] carModels, Transform container, Color[]? tops = null)
    {
        art = materials;
        models = carModels;
        foreach (var settings in PeoplePools.Create(art.painted, container, PartsPerVariant, tops))
            if (!PoolManager.PoolExists(settings.name)) PoolManager.AddPool(settings);
        people = new CharacterGenerator(PoolManager.GetPoolByName);
        people.Init();
        Watch(LevelController.CarsPoolName, DressCar);
        Watch(LevelController.CustomersPoolName, (go, _) => DressPerson(go, salesperson: false));
        Watch(LevelController.SalesWorkersPoolName, (go, _) => DressPerson(go, salesperson: true));
        Watch(LevelController.RepairWorkersPoolName, (go, _) => DressPerson(go, salesperson: true));
        DressNewMembers();
    }

    /// <summary>
    /// A missing pool is logged once and not looked for again.
    /// </summary>
    void Watch(string poolName, Action<GameObject, int> dress)
    {
        var pool = PoolManager.GetPoolByName(poolName);
        if (pool == null)
        {
            Log.Warning($"[City look] the city has no pool \"{poolName}\"; its objects stay undressed");
            return;
        }
        watched.Add((pool, new int[pool.TemplateCount], dress));
    }

    public override void LateUpdate() => DressNewMembers();

    void DressNewMembers()
    {
        foreach (var (pool, seen, dress) in watched)
            for (int i = 0; i < seen.Length; i++)
            {
                var members = pool.ObjectsOf(i);
                // An unchanged count skips the scan, so a quiet frame costs one comparison per
                // template. Growth from 4 to 6 walks all six, and the dressed set lets only the
                // two new ones through.
                if (members.Count == seen[i]) continue;
                seen[i] = members.Count;
                foreach (var go in members)
                    if (!go.IsDestroyed && dressed.Add(go)) dress(go, i);
            }
    }

    void DressCar(GameObject go, int template)
    {
        var car = go.GetComponent<CarController>();
        // Without a controller, the template index stands in for the car type. A type outside the
        // models leaves the car bare, though it still counts as dressed.
        int type = car?.carType ?? template;
        if (type < 0 || type >= models.Length) return;
        var model = models[type];
        var body = GameObject.Create(BodyChild, go.transform);
        // The simulation centres a car by its own offset; the body is moved so its middle lies there.
        float offset = (car?.centerOffset ?? model.centerOffset) - model.centerOffset;
        // With a car offset of 1.5 and a model offset of 1.2, body and shadow both move 0.3
        // forward; without a controller the shift is zero.
        body.transform.localPosition = new Vector3(0f, 0f, offset);
        body.AddComponent(new MeshRenderer(model.mesh, art.painted));
        ContactShadows.Attach(go.transform, art.shadow, model.width * 1.25f, model.length * 1.1f, offset);
    }

    void DressPerson(GameObject go, bool salesperson)
    {
        if (people == null) return;
        var person = salesperson ? people.GetSalesperson() : people.GetCustomer();
        person.name = PersonChild;
        person.transform.SetParent(go.transform, false);
        person.transform.localPosition = Vector3.Zero;
        person.transform.localRotation = Quaternion.Identity;
        person.transform.localScale = Vector3.One;
        // An owner that already has a shadow child keeps it, so blobs don't stack.
        if (go.transform.Find(ContactShadows.ChildName) == null) ContactShadows.Attach(go.transform, art.shadow, 1.1f, 1.1f);
    }
}
