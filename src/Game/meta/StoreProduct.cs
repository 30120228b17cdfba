using Glintwhistle.Engine;
using System.Globalization;
using System.Text.Json.Serialization;

namespace Glintwhistle.Game.Meta;

/// <summary>
/// One skin of the store (data/store.json): its id, name, the page it is shown on, whether it is
/// a placeholder, whether every player starts with it, its colour (how its icon and preview look)
/// and any extra named values.
/// </summary>
public abstract class StoreProduct
{
    public int id;
    public string productName = "";
    /// <summary>The page it is shown on (<see cref="StorePageName"/>).</summary>
    public int page;
    [DataOptional] public bool dummy;
    [DataOptional] public bool isDefault;
    public Color color = Color.white;
    [DataOptional] public List<SpecialField> specialFields = new();

    [JsonIgnore] public abstract StoreProductType type { get; }
    [JsonIgnore] public StorePageName Page => (StorePageName)page;
    [JsonIgnore] public BehaviourType behaviourType => dummy ? BehaviourType.Dummy : BehaviourType.Default;

    /// <summary>The store core that answers whether it is unlocked; set by <see cref="StoreController"/>.</summary>
    [JsonIgnore] internal StoreController? store;

    public virtual void Init(StoreController core) => store = core;
    public virtual bool IsAvailable() => true;
    public virtual bool IsUnlocked() => false;
    public virtual bool CanBeUnlocked() => false;
    public virtual void Unlock() { }

    public void SetSpecialFieldValue(string name, string value)
    {
        var field = specialFields.Find(f => f.name == name);
        if (field != null) field.value = value;
        else specialFields.Add(new SpecialField { name = name, value = value });
    }

    public string GetSpecialFieldValue(string name, string defaultValue)
    {
        var field = specialFields.Find(f => f.name == name);
        return string.IsNullOrEmpty(field?.value) ? defaultValue : field.value;
    }

    /// <summary>The field converted to <typeparamref name="T"/>; the default when missing, empty or not of that type.</summary>
    public T GetSpecialFieldValue<T>(string name, T defaultValue) where T : IParsable<T>
        => T.TryParse(GetSpecialFieldValue(name, ""), CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}
