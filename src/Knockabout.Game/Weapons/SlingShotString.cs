using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>The slingshot's band: a line from the left prong through the loaded stone to the right prong, redrawn every frame.</summary>
public sealed class SlingShotString : Behaviour
{
    public Transform? LeftPoint;
    public Transform? RightPoint;
    public Transform? CenterPoint;
    public LineRenderer? slingshotString;

    protected override void Start()
    {
        slingshotString ??= GetComponent<LineRenderer>();
        if (slingshotString is not null)
            slingshotString.PositionCount = 3;
    }

    protected override void Update()
    {
        if (slingshotString is null || LeftPoint is null || RightPoint is null || CenterPoint is not { IsAlive: true } centre)
            return;
        slingshotString.SetPosition(0, LeftPoint.Position);
        slingshotString.SetPosition(1, centre.Position);
        slingshotString.SetPosition(2, RightPoint.Position);
    }
}
