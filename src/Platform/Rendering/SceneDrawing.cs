using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>Drawing the scene: each object's drawables, then its children's.</summary>
internal static class SceneDrawing
{
    extension(World world)
    {
        /// <summary>Draws the scene's roots; an object held by a UI object is drawn by it, inside the UI.</summary>
        internal void DrawScene(IRenderer renderer)
        {
            var roots = world.Scene.Roots;
            for (var i = 0; i < roots.Count; i++) world.Draw(roots[i], renderer);
        }

        /// <summary>Draws an object's drawables and its children's, whatever holds it.</summary>
        internal void DrawTree(SceneObject obj, IRenderer renderer)
        {
            if (!obj.ActiveInHierarchy) return;
            foreach (var c in obj.Components)
            {
                if (c is not IDrawable d || c.IsDestroyed || !c.Enabled) continue;
                // Inline rather than through a guard delegate: a closure per drawable per frame would be garbage every frame.
                try
                {
                    d.Draw(renderer);
                }
                catch (Exception e)
                {
                    world.Log.Exception(e);
                }
            }
            for (var i = 0; i < obj.ChildCount; i++) world.Draw(obj.GetChild(i), renderer);
        }

        private void Draw(SceneObject obj, IRenderer renderer)
        {
            if (obj.HeldBy == null) world.DrawTree(obj, renderer);
        }
    }
}
