namespace Tamber.Platform.Scenes;

/// <summary>Something outside the scene (a UI object) that draws a scene object in place of the scene.</summary>
internal interface ISceneObjectHolder
{
    /// <summary>Lets go of <paramref name="held"/>, which another holder is taking.</summary>
    void LetGo(SceneObject held);
}
