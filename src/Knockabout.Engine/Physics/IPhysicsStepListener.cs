namespace Knockabout.Engine.Physics;

/// <summary>
/// Something that drives bodies around each physics step (a ragdoll's muscles). Called on the main
/// thread inside the fixed step; adding or removing bodies here is allowed (the world is not stepping).
/// </summary>
internal interface IPhysicsStepListener
{
    /// <summary>Before bodies sync from their transforms and the world steps.</summary>
    void BeforeStep(float dt);

    /// <summary>After the world stepped, before bodies write their transforms.</summary>
    void AfterStep(float dt);

    /// <summary>After bodies wrote their transforms, before contact callbacks.</summary>
    void AfterWrite(float dt);
}
