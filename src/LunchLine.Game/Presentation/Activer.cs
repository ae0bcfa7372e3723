using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>Button targets that show and hide other objects.</summary>
public sealed class Activer : Component
{
    public GameObject? target;
    public List<GameObject> multiTaget = [];

    public void Open() => target?.SetActive(true);

    public void Close() => target?.SetActive(false);

    public void OpenMulti()
    {
        foreach (var go in multiTaget)
            go.SetActive(true);
    }

    public void CloseMulti()
    {
        foreach (var go in multiTaget)
            go.SetActive(false);
    }

    /// <summary>Shows a hidden target; a shown one closes, with its scale animation when it has one.</summary>
    public void OpenClose()
    {
        if (target is null)
            return;
        if (!target.ActiveSelf)
        {
            target.SetActive(true);
            return;
        }
        if (target.GetComponent<FadeInOutAnimation>() is { } fade)
            fade.ClosePopup();
        else
            target.SetActive(false);
    }
}
