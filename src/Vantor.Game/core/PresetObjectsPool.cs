using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>One hidden copy of every car for the car stand, the selected car first.</summary>
public sealed class PresetObjectsPool : Behaviour
{
    /// <summary>The car templates, in stand order.</summary>
    public SceneObject[] templates = [];
    private List<SceneObject> objects = new();

    /// <summary>The copies in the order they are handed out.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The first copy not active in the scene, or null when all are in use.</summary>
    public SceneObject? GetPooledObject() => objects.Find(o => !o.IsDestroyed && !o.ActiveInHierarchy);

    /// <summary>The first inactive copy named exactly <paramref name="objectName"/>, else any inactive copy.</summary>
    internal SceneObject? GetPooledObject(string objectName) =>
        objects.Find(o => !o.IsDestroyed && !o.ActiveInHierarchy && o.Name == objectName) ?? GetPooledObject();

    /// <summary>Moves a copy to the end of the hand-out order, so the next request gets the one after it.</summary>
    internal void Recycle(SceneObject copy)
    {
        if (objects.Remove(copy))
        {
            objects.Add(copy);
        }
    }

    protected override void OnCreated()
    {
        objects = new List<SceneObject>();
        foreach (SceneObject template in templates)
        {
            template.SetActive(false);
            objects.Add(SceneObject.Instantiate(template));
        }
        string name = Settings.Instance.SelectedCarName;
        int selected = objects.FindIndex(o => o.Name.Contains(name, StringComparison.Ordinal));
        if (selected < 0)
        {
            // A selection no template offers falls back to the default car.
            selected = objects.FindIndex(o => o.Name.Contains(Settings.DefaultSelectedCar, StringComparison.Ordinal));
        }
        if (selected > 0)
        {
            SceneObject first = objects[selected];
            objects.RemoveAt(selected);
            objects.Insert(0, first);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (SceneObject template in templates)
        {
            if (!template.IsDestroyed)
            {
                template.SetActive(true);
            }
        }
    }
}
