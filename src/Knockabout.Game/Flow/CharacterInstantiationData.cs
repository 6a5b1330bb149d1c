using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Flow;

/// <summary>The spawn record of one character of a spawned level.</summary>
public sealed class CharacterInstantiationData
{
    /// <summary>The name of the character template.</summary>
    public string characterTemplate = "";

    /// <summary>The spawn point: its position and rotation are used.</summary>
    public Transform? targetTransform;

    public Vector3 scale = Vector3.One;

    /// <summary>Parent of the character; none means the level's characters parent.</summary>
    public Transform? parent;

    /// <summary>The pose or loop the character plays; none keeps the template's own.</summary>
    public Anims? anim;

    /// <summary>Health given to the spawned character; none keeps the template's.</summary>
    public int? health;

    public List<BodyObjects> props = new();

    /// <summary>What the level adds to the character once it is placed and carries its props (its death callbacks, its voice).</summary>
    public Action<SceneObject>? onSpawned;
}
