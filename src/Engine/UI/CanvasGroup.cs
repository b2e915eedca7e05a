namespace Voltwarden.Engine;

/// <summary>Fades and gates a whole UI subtree. Effective values combine every group up the hierarchy.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Stop combining at this group: groups above it have no effect below it.</summary>
    public bool ignoreParentGroups;

    internal readonly struct Effect
    {
        public readonly float alpha;
        public readonly bool interactable, blocksRaycasts;
        public Effect(float a, bool i, bool b) { alpha = a; interactable = i; blocksRaycasts = b; }
    }

    /// <summary>What the groups at and above <paramref name="t"/> make of it.</summary>
    internal static Effect EffectAt(Transform t)
    {
        float a = 1f;
        bool inter = true, blocks = true;
        for (var p = t; p != null; p = p.parentTransform)
        {
            // Most objects hold no group: their components need no look.
            if (p.sceneObject.canvasGroups == 0) continue;
            bool stop = false;
            foreach (var c in p.sceneObject.components)
            {
                if (c is not CanvasGroup g || g.destroyed || !g.enabled) continue;
                a *= g.alpha;
                inter &= g.interactable;
                blocks &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return new Effect(a, inter, blocks);
    }

    internal override void OnAttached() => owner.canvasGroups++;
    internal override void OnDetached() => owner.canvasGroups--;

    /// <summary>Alpha multiplied over every group at and above this object.</summary>
    public float effectiveAlpha => EffectAt(transform).alpha;
    public bool effectiveInteractable => EffectAt(transform).interactable;
    public bool effectiveBlocksRaycasts => EffectAt(transform).blocksRaycasts;
}
