using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Turns the running motor's pulley at 1000 degrees per second of game time; a stopped pulley keeps its angle.</summary>
public sealed class pulleyAnimation : Behaviour
{
    private float x;
    private bool operate = true;

    public bool Running => operate;
    public float Angle => x;

    protected override void Update()
    {
        if (!operate) return;
        x += Time.deltaTime * 1000f;
        transform.rotation = MathUtil.Euler(x, 0f, 90f);
    }

    public void turnOn() => operate = true;
    public void turnOff() => operate = false;
}
