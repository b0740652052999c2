/*
 * Offers the screen's size, density and orientation to scripts as read-only static properties,
 * each of which asks World.Current at the moment it is read and keeps nothing here.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the screen: size, density and orientation.</summary>
internal static class Tamber_Engine_Display_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.Display", typeof(Tamber_Engine_Display_Wrap), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("The screen (the window, on the desktop).");
        c.StaticProperty("width", ArgKind.Num, (env, self, in r) => r.Set(World.Current.ScreenWidth));
        c.Doc("Pixels.");
        c.StaticProperty("height", ArgKind.Num, (env, self, in r) => r.Set(World.Current.ScreenHeight));
        c.Doc("Pixels.");
        c.StaticProperty("dpi", ArgKind.Num, (env, self, in r) => r.Set(World.Current.Backend.Dpi));
        c.Doc("Dots per inch; 96 where the system reports no scale.");
        // Only a width strictly above the height counts as landscape: 1920 x 1080 is landscape,
        // while 1080 x 1920 and 1000 x 1000 are portrait.
        c.StaticProperty("orientation", ArgKind.Str, (env, self, in r) => r.Set(World.Current.ScreenWidth > World.Current.ScreenHeight ? "landscape" : "portrait"));
        c.Doc("\"portrait\" (also for a square screen) or \"landscape\", from the current size.");
    }
}
