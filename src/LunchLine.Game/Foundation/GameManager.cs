namespace LunchLine.Game.Foundation;

/// <summary>Scene changes behind the loading popup.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    private bool _subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance)
            return;
        Engine.Scenes.SceneLoaded += SceneLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            Engine.Scenes.SceneLoaded -= SceneLoaded;
        base.OnDestroy();
    }

    /// <summary>Opens the loading popup and loads the scene asynchronously, replacing the current one.</summary>
    public void ChangeScene(string SceneName)
    {
        PopUpCanvas.Instance.OpenLoadingPopup();
        Engine.Scenes.LoadAsync(SceneName);
    }

    /// <summary>Every scene load closes the loading popup, whoever started it.</summary>
    public void SceneLoaded(string scene) => PopUpCanvas.Instance.CloseLoadingPopup();
}
