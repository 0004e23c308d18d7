using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// Controls a subtree as a whole: <see cref="Alpha"/> multiplies the opacity of everything below (groups nest by
/// multiplying), <see cref="Interactable"/> off makes every control below ignore input and show its disabled
/// look, and <see cref="BlocksRaycasts"/> off lets the pointer pass through everything below to what lies behind.
/// With <see cref="IgnoreParentGroups"/> the groups above stop counting from here down.
/// A transparent group still catches the pointer, as its objects are still there; panels deactivate once hidden.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Opacity from 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            changed();
        }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            changed();
        }
    }

    protected internal override void OnEnable() => changed();

    protected internal override void OnDisable() => changed();

    private void changed()
    {
        if (AttachedObject is { } obj && !obj.IsDestroyed) obj.Game.UI.InteractabilityChanged(obj);
    }

    /// <summary>Whether the groups on the object and above it let controls there take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
                if (!group._interactable) return false;
                stop |= group._ignoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }
}
