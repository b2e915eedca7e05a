using Voltwarden.Engine;

namespace Voltwarden.Internal;

/// <summary>
/// The start pose of a tween towards another transform, held by a temporary "from" object made at
/// the first update of a run, so each run starts from wherever the object stands then.
/// </summary>
internal struct StartMarker
{
    private Transform? marker;

    public Transform Take(Transform mover, bool rotation, bool scale)
    {
        if (marker == null)
        {
            var go = new SceneObject("from");
            go.transform.position = mover.position;
            if (rotation) go.transform.rotation = mover.rotation;
            if (scale) go.transform.localScale = mover.localScale;
            marker = go.transform;
        }
        return marker;
    }

    public void Finish(Transform mover, Transform to, bool parentWhenFinished)
    {
        Drop();
        if (parentWhenFinished) mover.SetParent(to, true);
    }

    public void Drop()
    {
        if (marker != null) EngineObject.Destroy(marker.gameObject);
        // Destruction waits for the end of the frame; forget it now so the next run makes its own.
        marker = null;
    }
}
