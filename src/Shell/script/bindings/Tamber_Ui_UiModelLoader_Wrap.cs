/*
 * Exposes the 3D model box to scripts. The model comes from a url or is set directly, and the
 * rotation angles are plain properties of the loader. Scale, camera, ambient light and background
 * live together in one Pose value, so their setters copy the current pose with one field changed
 * and assign the whole back. Out-of-range numbers are treated in two ways: cameraDistance throws
 * through Positive, while fieldOfView and ambient are clamped.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's 3D loader.</summary>
internal static class Tamber_Ui_UiModelLoader_Wrap
{
    public const string Name = "Tamber.Ui.UiModelLoader";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiModelLoader), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Shows a 3D model (glTF 2.0 binary) in its box, fitted, turned by pitch, yaw and roll, seen by a perspective camera and lit by one light. " +
              "A model that cannot be drawn is reported once in the log and the box stays empty.");
        c.Constructor(() => new UiModelLoader(UiToolkit.Current));
        Tamber_Ui_UiObject_Wrap.AddMembers<UiModelLoader>(c, Name);
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Url), (env, self, in v) => Live(self).Url = Args.Str(v));
        c.Doc("The address of a model file the resources supply (loaded with the resource manager first), such as \"game/ship.glb\"; null or empty for nothing.");
        // Null and undefined clear the model. Other values must unwrap to ModelData and pass
        // LiveAsset before they reach the loader, so a refused value leaves the current model in
        // place.
        c.Property("model", Tamber_Engine_Model_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Model),
            (env, self, in v) => Live(self).Model = v.IsNull || v.IsUndefined ? null : ScriptValues.LiveAsset<ModelData>(ScriptValues.Value<ModelData>(v, "model", Tamber_Engine_Model_Wrap.Name)));
        c.Doc("The model shown; set one to show it in place of the URL's (the loader does not destroy it).");
        // Answers a constant without looking at self, so it does not go through Live as the
        // neighbouring getters do.
        c.Property("canShowModels", ArgKind.Bool, (env, self, in r) => r.Set(true));
        c.Doc("True: the window and headless renderers draw models.");
        c.Property("pitch", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pitch), (env, self, in v) => Live(self).Pitch = ScriptValues.Number(v, "pitch"));
        c.Doc("Degrees about the x axis, applied first.");
        c.Property("yaw", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Yaw), (env, self, in v) => Live(self).Yaw = ScriptValues.Number(v, "yaw"));
        c.Doc("Degrees about the y axis, applied second.");
        c.Property("roll", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Roll), (env, self, in v) => Live(self).Roll = ScriptValues.Number(v, "roll"));
        c.Doc("Degrees about the z axis, applied last.");
        // The with expression keeps the other pose fields. Assigning a freshly built pose here
        // instead would reset the camera, light and background that the script had set earlier.
        c.Property("modelScale", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pose.Scale), (env, self, in v) => Live(self).Pose = Live(self).Pose with { Scale = ScriptValues.Number(v, "modelScale") });
        c.Doc("The model's size in its box: 1 fits it into a unit sphere that the camera sees whole.");
        // Zero has no usable meaning as a distance here, so it is refused with an error instead of
        // being moved to some nearest value, and the old pose stays.
        c.Property("cameraDistance", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pose.CameraDistance),
            (env, self, in v) => Live(self).Pose = Live(self).Pose with { CameraDistance = Positive(ScriptValues.Number(v, "cameraDistance"), "cameraDistance") });
        // Clamped without an error: 200 is stored as 179 and 0 as 1, so a script may read back a
        // different number than it set. The limits keep the angle strictly between 0 and 180
        // degrees, where a perspective view is defined.
        c.Property("fieldOfView", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pose.FieldOfView),
            (env, self, in v) => Live(self).Pose = Live(self).Pose with { FieldOfView = Math.Clamp(ScriptValues.Number(v, "fieldOfView"), 1f, 179f) });
        c.Doc("The camera's vertical field of view in degrees, from 1 to 179.");
        // Clamped like the field of view, so 1.5 is stored as 1.
        c.Property("ambient", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pose.Ambient),
            (env, self, in v) => Live(self).Pose = Live(self).Pose with { Ambient = Math.Clamp(ScriptValues.Number(v, "ambient"), 0f, 1f) });
        c.Doc("The share of light every face gets, from 0 to 1; the rest comes from the light's direction.");
        // The getter hands out a new ColorValue, and the setter converts the script's colour and
        // replaces only that field of the pose.
        c.Property("background", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Pose.Background)),
            (env, self, in v) => Live(self).Pose = Live(self).Pose with { Background = ScriptValues.Value<ColorValue>(v, "background", Tamber_Engine_Color_Wrap.Name).ToColor() });
        c.Doc("What the box shows behind the model, a copy; clear by default.");
    }

    /// <summary>
    /// Written as a test for what is allowed, so NaN also fails, because NaN &gt; 0 is false. The
    /// member name serves both as the exception's parameter name and in its message.
    /// </summary>
    private static float Positive(float value, string member) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(member, $"{member} must be a number above 0, not {value}");

    private static UiModelLoader Live(object? self) => ScriptValues.LiveUi<UiModelLoader>(self, Name);
}
