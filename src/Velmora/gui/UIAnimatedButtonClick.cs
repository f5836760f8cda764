using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A scene-manager button that also opens and closes a menu: its opening is the menu's clip played
/// backward from the end, its closing the same clip played forward.
/// </summary>
public class UIAnimatedButtonClick : UIButtonSceneManagerClick
{
    public ClipAnimation? animation;
    bool played;

    /// <summary>The menu is open.</summary>
    public bool IsOpen => played;

    protected override void OnEnable()
    {
        base.OnEnable();
        Transform? parent = transform.parent;
        if (parent is not null) animation = FirstAnimationBelow(parent);
    }

    /// <summary>The press gives the pressed look, then opens or closes the menu.</summary>
    public override void OnPressed(RaycastHit2D hit)
    {
        base.OnPressed(hit);
        if (hit.isHit) PlayAnimation();
    }

    /// <summary>Opens the menu when closed, closes it when open.</summary>
    public void PlayAnimation()
    {
        AnimationState? clip = animation?.defaultState;
        if (played)
        {
            if (clip is not null) clip.speed = 1f;
            played = false;
        }
        else
        {
            if (clip is not null)
            {
                clip.speed = -1f;
                clip.time = clip.length;
            }
            played = true;
        }
        animation?.Play();
    }

    /// <summary>Closes the menu if it is open.</summary>
    public virtual void RewindAnimation()
    {
        if (!played) return;
        AnimationState? clip = animation?.defaultState;
        if (clip is not null) clip.speed = 1f;
        animation?.Play();
        played = false;
    }

    static ClipAnimation? FirstAnimationBelow(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            ClipAnimation? a = parent.GetChild(i).gameObject.GetComponentInChildren<ClipAnimation>(true);
            if (a is not null) return a;
        }
        return null;
    }
}
