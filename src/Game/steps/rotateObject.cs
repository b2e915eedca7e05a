using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Turns its object about its own vertical axis while a press that began on its collider is held:
/// 0.4 degrees per pixel, right or up turning it the negative way.
/// </summary>
public sealed class rotateObject : Behaviour
{
    private float _sensitivity;
    private Vector3 _mouseReference;
    private Vector3 _mouseOffset;
    private Vector3 _rotation;
    private bool _isRotating;

    public bool IsRotating => _isRotating;

    protected override void Awake()
    {
        _sensitivity = 0.4f;
        _rotation = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!_isRotating) return;
        var pointer = Pointer();
        _mouseOffset = pointer - _mouseReference;
        _rotation.Y = -(_mouseOffset.X + _mouseOffset.Y) * _sensitivity;
        transform.Rotate(_rotation);
        _mouseReference = pointer;
    }

    protected override void OnMouseDown()
    {
        _isRotating = true;
        _mouseReference = Pointer();
    }

    protected override void OnMouseUp() => _isRotating = false;

    // A model hidden mid-drag must not resume turning when it is shown again.
    protected override void OnDisable() => _isRotating = false;

    private Vector3 Pointer()
    {
        var p = GameEngine.Require().Input.mousePosition;
        return new Vector3(p.X, p.Y, 0f);
    }
}
