using Tamber.Platform.Core;

namespace Tamber.Platform.Scenes;

/// <summary>The scene of a World and the components kept once per World.</summary>
public static class WorldScene
{
    extension(World world)
    {
        public Scene Scene => world.Singleton(static w => new Scene(w));

        /// <summary>
        /// The World's live component <typeparamref name="T"/> on the scene object <paramref name="objectName"/>, which is
        /// found or created and kept across scene changes; made again when the last one was destroyed.
        /// </summary>
        public T ComponentSingleton<T>(string objectName) where T : Component, new()
        {
            var holder = world.Singleton<ComponentHolder<T>>();
            if (holder.Live is { IsDestroyed: false } live) return live;
            var host = world.Scene.FindActive(objectName);
            if (host == null)
            {
                host = world.Scene.Create(objectName);
                host.KeepAcrossScenes = true;
            }
            holder.Live = host.AddComponent<T>();
            return holder.Live;
        }
    }

    private sealed class ComponentHolder<T> where T : Component
    {
        public T? Live;
    }
}
