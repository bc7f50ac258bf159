using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Management;

/// <summary>
/// A tappable object in the world: a press that begins within <see cref="radiusPixels"/> of its projected
/// centre counts as a tap. Bed choices and the advert unlock button use it.
/// </summary>
public sealed class WorldButton : MonoBehaviour
{
    public int index;
    public float radiusPixels = 80f;
    public Action<int>? clicked;

    protected override void Update()
    {
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return;
        if (HitBy(touch.position)) Click();
    }

    public bool HitBy(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var p = cam.WorldToScreenPoint(transform.position);
        if (p.Z <= 0f) return false;
        return Vector2.Distance(new Vector2(p.X, p.Y), screen) <= radiusPixels * Screen.height / 1280f;
    }

    public void Click()
    {
        if (clicked is not null) { clicked(index); return; }
        GetComponentInParent<ChuangSelect>()?.ClickBtn(index);
    }
}
