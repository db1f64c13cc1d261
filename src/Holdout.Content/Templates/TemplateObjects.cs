using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Small helpers the template builders share.</summary>
public static class TemplateObjects
{
    /// <summary>
    /// A new object under a parent, made inactive first so that no component of it starts before the builder has
    /// set it up; the caller shows it with <see cref="Place"/> or by activating its parent.
    /// </summary>
    public static SceneObject Begin(string name, Transform parent)
    {
        var o = SceneObject.Create(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>Puts a built object at a local position (and turn about the vertical axis) and activates it.</summary>
    public static SceneObject Place(this SceneObject o, Vector3 localPosition, float yawDegrees = 0f)
    {
        o.transform.localPosition = localPosition;
        if (yawDegrees != 0f) o.transform.localRotation = MathUtil.Euler(0f, yawDegrees, 0f);
        o.SetActive(true);
        return o;
    }
}
