namespace LevelCrossing.Frame;

/// <summary>Base of the game's long-lived helpers that exist once (the sound player, the save store, the scene
/// changers, the advertising controller): a lookup of the one live instance of each class.</summary>
public abstract class libSingle<T> : Component where T : libSingle<T>
{
    static T? instance;

    public static T? Instance
    {
        get
        {
            // A destroyed instance, or one left from another world, counts as none.
            if (instance == null || !ReferenceEquals(instance.SceneObject.World, Engine.Current))
            {
                instance = Engine.Current.FindObjectOfType<T>();
                if (instance == null) Log.Error(typeof(T).Name + "is nothing");
            }
            return instance;
        }
    }
}
