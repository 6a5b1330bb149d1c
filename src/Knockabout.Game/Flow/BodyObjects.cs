using System.Numerics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Flow;

/// <summary>A prop attached to a character's body: which bone, which template, whether it may come off, and its local placement.</summary>
public sealed class BodyObjects
{
    /// <summary>The bone as a <see cref="BoneId"/> number, or -1 for the character's root.</summary>
    public int bone = -1;

    /// <summary>The prop template's name.</summary>
    public string obj = "";

    public bool isDetachable;

    public Vector3 objPos;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 objRot;

    public Vector3 objScale = Vector3.One;

    /// <summary>Applies the authored local position, rotation and scale to the spawned prop.</summary>
    public void SetPropPositions(Transform prop)
    {
        prop.LocalPosition = objPos;
        prop.LocalEulerAngles = objRot;
        prop.LocalScale = objScale;
    }
}
