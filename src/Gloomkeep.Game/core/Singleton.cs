using Gloomkeep.Engine.Core;

namespace Gloomkeep.Game;

/// <summary>
/// A component of which one instance serves the whole game. <see cref="Instance"/> never answers none:
/// it returns the registered instance, else finds an active one in the loaded scenes, else creates one
/// on a new scene object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static T? instance;

    static Singleton() => StaticState.Register(() => instance = null);

    public static T Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            instance = runtime.FindObjectOfType<T>();
            if (instance is null)
            {
                var holder = new SceneObject(typeof(T).Name);
                instance = holder.AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>True when a live instance is registered; unlike <see cref="Instance"/> this never creates one.</summary>
    public static bool HasInstance => instance.IsAlive();

    /// <summary>
    /// The base creation step: name the object after the type, and either give way to an instance already
    /// registered (destroying this object) or register this one. Subclasses with their own creation step
    /// replace it.
    /// </summary>
    protected override void Awake()
    {
        Object.Name = GetComponentName();
        if (instance.IsAlive() && instance != this)
        {
            Object.Destroy();
            return;
        }
        instance = (T)this;
    }

    /// <summary>The text between the first "(" and the next ")" of the component's text form.</summary>
    public string GetComponentName()
    {
        string text = ToString();
        int open = text.IndexOf('(');
        if (open < 0) return text;
        int close = text.IndexOf(')', open + 1);
        return close < 0 ? text[(open + 1)..] : text[(open + 1)..close];
    }
}
