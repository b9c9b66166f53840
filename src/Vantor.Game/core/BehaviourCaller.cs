using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>
/// Base of menus that open in place of the object that opened them and return to it on back.
/// </summary>
public class BehaviourCaller : Behaviour
{
    /// <summary>The object that opened the menu; unset until <see cref="Activate"/>.</summary>
    protected SceneObject? caller;

    /// <summary>The object that opened the menu, if any.</summary>
    public SceneObject? Caller => caller;

    /// <summary>Hides <paramref name="callerObject"/> and shows this menu in its place.</summary>
    public virtual void Activate(SceneObject callerObject)
    {
        caller = callerObject;
        callerObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    /// <summary>Hides this menu and shows the object that opened it again (if one did).</summary>
    public virtual void OnBack()
    {
        SceneObject.SetActive(false);
        caller?.SetActive(true);
    }
}
