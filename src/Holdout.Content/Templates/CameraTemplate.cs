using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// The scene's main camera and the virtual camera that follows the player from behind and above. The player's
/// steering reads its heading from the virtual camera, so it is handed to the movement too.
/// </summary>
public static class CameraTemplate
{
    public const float FieldOfView = 60f;

    /// <summary>The main camera, placed at <paramref name="offset"/> from <paramref name="start"/> and looking at it.</summary>
    public static Camera Main(Transform root, Vector3 start, Vector3 offset, Color sky)
    {
        var cameraObject = SceneObject.Create("Main Camera", root);
        cameraObject.tag = "MainCamera";
        cameraObject.transform.position = start + offset;
        cameraObject.transform.LookAt(start);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.backgroundColor = sky;
        return camera;
    }

    /// <summary>
    /// The player's camera at <paramref name="offset"/> from <paramref name="target"/> (the player, or a point of
    /// it). With <paramref name="lead"/> it frames a little ahead of the player and along the way the player walks.
    /// </summary>
    public static VirtualCamera Player(Transform root, PlayerController player, Transform target, Vector3 offset, bool lead = false)
    {
        var vcamObject = SceneObject.Create("Player Camera", root);
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Follow = target;
        vcam.LookAt = target;
        vcam.followOffset = offset;
        if (lead)
        {
            var l = vcamObject.AddComponent<CameraLead>();
            l.vcam = vcam;
            l.baseOffset = offset;
        }
        vcam.fieldOfView = FieldOfView;
        vcam.damping = 0.15f;
        vcam.Priority = 10;
        player.GetComponent<CharacterMovement>().accelarationCam = vcamObject;
        return vcam;
    }
}
