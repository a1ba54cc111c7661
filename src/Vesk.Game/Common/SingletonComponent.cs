using Vesk.Platform;

namespace Vesk.Common;

/// <summary>
/// Base of a scene component that exists once. <see cref="Instance"/> finds it in the loaded
/// scenes; a component that must stay unique calls <see cref="CheckInstance"/> when it starts,
/// which removes any later duplicate.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static Dictionary<Type, Component> Stored => VeskProjectCode.GameSession.Current.Shared.Singletons;

    private static T? StoredInstance => Stored.GetValueOrDefault(typeof(T)) as T;

    /// <summary>The live instance, looked up in the loaded scenes when none is stored; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            var stored = StoredInstance;
            if (IsLive(stored)) return stored;
            var found = FindInLoadedScenes();
            if (found is null) Stored.Remove(typeof(T));
            else Stored[typeof(T)] = found;
            return found;
        }
    }

    /// <summary>Stores this component as the instance when there is none; destroys it and returns false when another one is.</summary>
    public bool CheckInstance()
    {
        var stored = StoredInstance;
        if (!IsLive(stored))
        {
            Stored[typeof(T)] = this;
            return true;
        }
        if (ReferenceEquals(stored, this)) return true;
        Destroy();
        return false;
    }

    private static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] T? component) => component is not null && !component.IsDestroyed
        && !component.GameObject.IsDestroyed;

    private static T? FindInLoadedScenes()
    {
        var scenes = GameRuntime.Running.Scenes;
        foreach (var scene in new[] { scenes.Persistent, scenes.ActiveScene })
            foreach (var obj in scene.AllObjects())
            {
                if (!obj.ActiveInHierarchy) continue;
                var found = obj.GetComponent<T>();
                if (found is not null) return found;
            }
        return null;
    }
}
