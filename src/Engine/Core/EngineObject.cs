namespace Glintwhistle.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    public virtual string name { get; set; } = "";

    /// <summary>True once destroyed; a destroyed object must not be used again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys a game object (with its children) or a single component.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: go.DestroyInternal(); break;
            case Component c: c.DestroyComponent(); break;
        }
    }

    public static void DontDestroyOnLoad(GameObject go) => go.MarkPersistent();

    /// <summary>True when the reference is null or names a destroyed object.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";
}
