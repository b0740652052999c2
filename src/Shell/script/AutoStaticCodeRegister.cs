/*
 * Holds the ordered list of class bindings that scripts can reach and hands it, with the callback
 * shapes those bindings need, to a script environment. JavaScriptLauncher.MakeEnvironment passes
 * Register as an option of each environment it makes, so a restart of the scripts registers
 * everything again with the new one. PrepareEnvironment runs that method on a pool thread, so
 * nothing here should count on being on the main thread. Register keeps no state of its own: the
 * list is shared by all environments, and callback shapes are declared before the classes.
 */
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Bindings;

namespace Tamber.Shell.Script;

/// <summary>
/// Registers every binding unit with a new script environment, in order. Nothing is built here: each
/// unit is built the first time a script touches its class.
/// </summary>
public static class AutoStaticCodeRegister
{
    /// <summary>
    /// Filled once, when the class is initialised, by reading a property of each unit; an exception
    /// from one of them surfaces as a TypeInitializationException, and again on each later use. A
    /// unit may supply several entries, as the WebSocket events do with four. A new unit reaches
    /// the scripts through this list only once it is added here.
    /// </summary>
    public static IReadOnlyList<ClassBinding> Bindings { get; } =
    [
        TsBridge_PlatformClass_Wrap.Binding,
        TsBridge_AndroidAsynCallback_Wrap.Binding,
        Tamber_TsReflectDefine_Wrap.Binding,
        Tamber_UiPackageUtil_Wrap.Binding,
        Tamber_UiResLoader_Wrap.Binding,
        Tamber_ResManager_Wrap.Binding,
        Tamber_PackedResTool_Wrap.Binding,
        Tamber_Utils_Wrap.Binding,
        Tamber_PathUtil_Wrap.Binding,
        Tamber_AssetNameTool_Wrap.Binding,
        Tamber_PackedResHolder_Wrap.Binding,
        Tamber_JavaScriptLauncher_Wrap.Binding,
        TestBridge_Wrap.Binding,
        Tamber_InGameForceFileList_Wrap.Binding,
        Tamber_LocalConfig_Wrap.Binding,
        Tamber_Engine_Vector2_Wrap.Binding,
        Tamber_Engine_Vector3_Wrap.Binding,
        Tamber_Engine_Color_Wrap.Binding,
        Tamber_Engine_ColorArray_Wrap.Binding,
        Tamber_Engine_SceneObject_Wrap.Binding,
        Tamber_Engine_Component_Wrap.Binding,
        Tamber_Engine_SoundSource_Wrap.Binding,
        Tamber_Engine_SpriteView_Wrap.Binding,
        Tamber_Engine_TextView_Wrap.Binding,
        Tamber_Engine_SceneCamera_Wrap.Binding,
        Tamber_Engine_SoundClip_Wrap.Binding,
        Tamber_Engine_Texture_Wrap.Binding,
        Tamber_Engine_App_Wrap.Binding,
        Tamber_Engine_Display_Wrap.Binding,
        Tamber_Engine_HttpRequest_Wrap.Binding,
        Tamber_Engine_HttpOperation_Wrap.Binding,
        Tamber_Engine_TextFileReader_Wrap.Binding,
        Tamber_Engine_TextFileWriter_Wrap.Binding,
        Tamber_Engine_Settings_Wrap.Binding,
        Tamber_Engine_WebSocket_Wrap.Binding,
        Tamber_Engine_WebSocketEvents_Wrap.Open,
        Tamber_Engine_WebSocketEvents_Wrap.Message,
        Tamber_Engine_WebSocketEvents_Wrap.Close,
        Tamber_Engine_WebSocketEvents_Wrap.Error,
        Tamber_Ui_UiObject_Wrap.Binding,
        Tamber_Ui_UiComponent_Wrap.Binding,
        Tamber_Ui_UiController_Wrap.Binding,
        Tamber_Ui_UiEventListener_Wrap.Binding,
        Tamber_Ui_UiEventContext_Wrap.Binding,
        Tamber_Ui_UiDragDrop_Wrap.Binding,
        Tamber_Ui_UiScreen_Wrap.Binding,
        Tamber_Ui_UiPack_Wrap.Binding,
        Tamber_Ui_UiPackItem_Wrap.Binding,
        Tamber_Ui_UiSprite_Wrap.Binding,
        Tamber_Ui_UiGraph_Wrap.Binding,
        Tamber_Ui_UiPicture_Wrap.Binding,
        Tamber_Ui_UiClip_Wrap.Binding,
        Tamber_Ui_UiText_Wrap.Binding,
        Tamber_Ui_UiLoader_Wrap.Binding,
        Tamber_Ui_UiModelLoader_Wrap.Binding,
        Tamber_Ui_UiButton_Wrap.Binding,
        Tamber_Ui_UiSceneHolder_Wrap.Binding,
        Tamber_Ui_UiTween_Wrap.Binding,
        Tamber_Ui_UiTweener_Wrap.Binding,
        Tamber_Ui_UiTransition_Wrap.Binding,
        Tamber_Engine_AssetArchive_Wrap.Binding,
        Tamber_Engine_SkeletonData_Wrap.Binding,
        Tamber_Engine_SkeletonAnimation_Wrap.Binding,
        Tamber_Engine_VideoClip_Wrap.Binding,
        Tamber_Engine_Model_Wrap.Binding,
        Tamber_Engine_VideoPlayer_Wrap.Binding,
        Tamber_Engine_Gui_Wrap.Binding,
        Tamber_Engine_RenderTexture_Wrap.Binding,
        Tamber_Ui_UiColorFilter_Wrap.Binding,
        Tamber_Ui_UiBlurFilter_Wrap.Binding,
        Tamber_Ui_UiScrollPane_Wrap.Binding,
        Tamber_Ui_UiScrollBar_Wrap.Binding,
        Tamber_Ui_UiSlider_Wrap.Binding,
        Tamber_Ui_UiList_Wrap.Binding,
        Tamber_Ui_UiTextInput_Wrap.Binding,
        Tamber_Ui_UiProgressBar_Wrap.Binding,
    ];

    public static void Register(ScriptEnvironment environment)
    {
        // The shapes the units themselves take script functions as.
        environment.DeclareCallback<Action>();
        // The type of the onSuccess and onError targets of AndroidAsynCallback.
        environment.DeclareCallback<Action<string>>();
        environment.DeclareCallback<Action<bool>>();
        // The type of the launcher's JS_update, JS_fixedUpdate and JS_lateUpdate.
        // JavaScriptLauncher.RegisterClasses declares this shape too, as it does the string, bool
        // and int pair ones, so the two lists overlap.
        environment.DeclareCallback<Action<float>>();
        environment.DeclareCallback<Action<int, int>>();
        // From here on units declare their own shapes, so a change to a callback's signature in
        // one of them stays within that unit.
        Tamber_Engine_WebSocket_Wrap.DeclareCallbacks(environment);
        Tamber_Ui_UiEventListener_Wrap.DeclareCallbacks(environment);
        Tamber_Ui_UiController_Wrap.DeclareCallbacks(environment);
        Tamber_Ui_UiTweener_Wrap.DeclareCallbacks(environment);
        Tamber_Ui_UiTransition_Wrap.DeclareCallbacks(environment);
        Tamber_Engine_SkeletonAnimation_Wrap.DeclareCallbacks(environment);
        // Follows the list from top to bottom, so the position of an entry is its place in the
        // registration order.
        foreach (var binding in Bindings) environment.RegisterClass(binding);
    }
}
