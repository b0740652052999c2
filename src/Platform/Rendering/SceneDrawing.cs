using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>Drawing the scene: its drawables by layer, order and scene order, what lives in its plane through its cameras.</summary>
internal static class SceneDrawing
{
    extension(World world)
    {
        /// <summary>
        /// Draws the scene's roots; an object held by a UI object is drawn by it, inside the UI. Where the design
        /// space leaves bars, nothing of the scene is drawn on them. Cameras with a render texture draw into it first.
        /// </summary>
        internal void DrawScene(IRenderer renderer)
        {
            var list = world.Singleton<DrawLists>().Rent();
            try
            {
                var roots = world.Scene.Roots;
                for (var i = 0; i < roots.Count; i++)
                    if (roots[i].HeldBy == null) list.Collect(roots[i]);
                list.Sort();
                var fit = world.DesignFit;
                SceneCamera? screen = null;
                foreach (var camera in list.Cameras)
                {
                    if (camera.Target is not { IsDestroyed: false } target)
                    {
                        screen ??= camera;
                        continue;
                    }
                    renderer.BeginTarget(target);
                    try
                    {
                        world.Draw(list, renderer, camera.View(fit), worldOnly: true);
                    }
                    finally
                    {
                        renderer.EndTarget();
                    }
                }
                if (fit.Bars) renderer.SetClip(fit.Window);
                world.Draw(list, renderer, screen?.View(fit), worldOnly: false);
                if (fit.Bars) renderer.SetClip(null);
            }
            finally
            {
                world.Singleton<DrawLists>().Return(list);
            }
        }

        /// <summary>Draws an object's drawables and its children's, whatever holds it, sorted among themselves and without cameras.</summary>
        internal void DrawTree(SceneObject obj, IRenderer renderer)
        {
            var list = world.Singleton<DrawLists>().Rent();
            try
            {
                list.Collect(obj);
                list.Sort();
                world.Draw(list, renderer, null, worldOnly: false);
            }
            finally
            {
                world.Singleton<DrawLists>().Return(list);
            }
        }

        /// <summary>Draws the list; <paramref name="view"/> is pushed around what uses the camera.</summary>
        private void Draw(DrawList list, IRenderer renderer, Matrix3x2? view, bool worldOnly)
        {
            var viewing = false;
            foreach (var (drawable, _, _) in list.Entries)
            {
                if (worldOnly && !drawable.UsesCamera) continue;
                var wanted = view != null && drawable.UsesCamera;
                if (wanted != viewing)
                {
                    if (wanted) renderer.PushTransform(view!.Value);
                    else renderer.PopTransform();
                    viewing = wanted;
                }
                // Inline rather than through a guard delegate: a closure per drawable per frame would be garbage every frame.
                try
                {
                    drawable.Draw(renderer);
                }
                catch (Exception e)
                {
                    world.Log.Exception(e);
                }
            }
            if (viewing) renderer.PopTransform();
        }
    }

    /// <summary>Lists kept between frames; a UI object drawing a scene object inside the scene's drawing takes a second one.</summary>
    private sealed class DrawLists
    {
        private readonly Stack<DrawList> _free = new();

        public DrawList Rent() => _free.TryPop(out var list) ? list : new DrawList();

        public void Return(DrawList list)
        {
            list.Clear();
            _free.Push(list);
        }
    }

    private sealed class DrawList
    {
        private readonly List<(IDrawable Drawable, long Key, int Index)> _entries = [];
        private readonly List<SceneCamera> _cameras = [];
        private bool _sorted = true;

        public List<(IDrawable Drawable, long Key, int Index)> Entries => _entries;

        public List<SceneCamera> Cameras => _cameras;

        public void Collect(SceneObject obj)
        {
            if (!obj.ActiveInHierarchy) return;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is SceneCamera camera) _cameras.Add(camera);
                if (c is not IDrawable d) continue;
                var key = ((long)d.SortLayer << 32) | (uint)(d.SortOrder ^ int.MinValue);
                if (_entries.Count > 0 && key < _entries[^1].Key) _sorted = false;
                _entries.Add((d, key, _entries.Count));
            }
            for (var i = 0; i < obj.ChildCount; i++)
            {
                var child = obj.GetChild(i);
                if (child.HeldBy == null) Collect(child);
            }
        }

        /// <summary>By layer and order; scene order among equals.</summary>
        public void Sort()
        {
            if (_sorted) return;
            _entries.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        }

        public void Clear()
        {
            _entries.Clear();
            _cameras.Clear();
            _sorted = true;
        }
    }
}
