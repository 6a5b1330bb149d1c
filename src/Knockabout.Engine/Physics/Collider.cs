namespace Knockabout.Engine;

/// <summary>A collision shape on a scene object; takes its tag and layer from the object.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>A trigger reports overlaps (trigger enter) and never pushes.</summary>
    public bool IsTrigger { get; set; }

    protected virtual void OnEnabledChanged()
    {
    }
}
