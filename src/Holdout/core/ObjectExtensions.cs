using Holdout.Runtime;

namespace Holdout;

/// <summary>Small operations on scene objects shared by several components.</summary>
public static class ObjectExtensions
{
    /// <summary>Detaches and destroys every child (at the end of the frame while the game runs).</summary>
    public static void DestroyChildren(this Transform transform) => DestroyChildren(transform, null);

    /// <summary>As <see cref="DestroyChildren(Transform)"/>, calling <paramref name="callback"/> on each child after it is detached.</summary>
    public static void DestroyChildren(this Transform transform, Action<Transform> callback)
    {
        // Detaching first empties the list even though destruction itself waits for the end of the frame.
        while (transform.IsAlive() && transform.childCount > 0)
        {
            var child = transform.GetChild(0);
            // A child under a hidden parent must not wake up as a root for the rest of its last frame.
            if (!child.gameObject.ActiveInHierarchy) child.gameObject.SetActive(false);
            child.SetParent(null, true);
            callback?.Invoke(child);
            EngineObject.Destroy(child.gameObject);
        }
    }

    /// <summary>Sets the active state only when it differs, so no enable or disable notifications run needlessly.</summary>
    public static void ToggleActive(this SceneObject obj, bool active)
    {
        if (obj.IsAlive() && obj.ActiveSelf != active) obj.SetActive(active);
    }

    public static void ToggleActive(this Transform transform, bool active)
    {
        if (transform.IsAlive()) transform.gameObject.ToggleActive(active);
    }

    /// <summary>The component of type T on the child at the path <paramref name="name"/>, or nothing.</summary>
    public static T FindObject<T>(this Transform transform, string name, bool deep = false) where T : class
    {
        if (!transform.IsAlive() || string.IsNullOrEmpty(name)) return null;
        var child = transform.Find(name);
        return child.IsAlive() ? child.GetComponent<T>() : null;
    }

    public static T FindObject<T>(this Component component, string name, bool deep = false) where T : class
        => component.IsAlive() ? component.transform.FindObject<T>(name, deep) : null;

    public static T FindObject<T>(this SceneObject obj, string name, bool deep = false) where T : class
        => obj.IsAlive() ? obj.transform.FindObject<T>(name, deep) : null;
}
