namespace LevelCrossing.Lib;

/// <summary>Clears away a picture that has finished playing (a touch effect): destroys its object as soon as the
/// current state (layer 0) bears the tag "end"; checks every frame.</summary>
public sealed class Obj_enddel : Component
{
    protected override void Update()
    {
        if (libAnim.chkTag(SceneObject, "end")) SceneObject.Destroy(SceneObject);
    }
}
