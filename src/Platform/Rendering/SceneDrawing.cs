using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>Drawing the scene: each object's drawables, then its children's.</summary>
internal static class SceneDrawing
{
    extension(World world)
    {
        /// <summary>
        /// Draws the scene's roots; an object held by a UI object is drawn by it, inside the UI. Where the design
        /// space leaves bars, nothing of the scene is drawn on them.
        /// </summary>
        internal void DrawScene(IRenderer renderer)
        {
            var fit = world.DesignFit;
            if (fit.Bars) renderer.SetClip(fit.Window);
            var roots = world.Scene.Roots;
            for (var i = 0; i < roots.Count; i++) world.Draw(roots[i], renderer);
            if (fit.Bars) renderer.SetClip(null);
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
