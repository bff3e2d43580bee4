using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

#pragma warning disable CS8981 // the class name is lower case as scene data names it

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// A flip-book on a surface whose texture is a grid of frames: moves the texture's visible window
/// from cell to cell, left to right, then top to bottom.
/// </summary>
#pragma warning disable IDE1006 // the design's names
public sealed class sprite_sheet : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // the design's names
    public int _uvTieX = 1;
    public int _uvTieY = 1;
    public int _fps = 10;
    public Vector2 _size;
    public MeshRenderer? _myRenderer;
    public int _lastIndex = -1;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        // A grid of fewer than one cell each way would divide by zero below.
        _uvTieX = Math.Max(1, _uvTieX);
        _uvTieY = Math.Max(1, _uvTieY);
        _size = new Vector2(1f / _uvTieX, 1f / _uvTieY);
        _myRenderer = GetComponent<MeshRenderer>();
        if (_myRenderer is null)
        {
            Enabled = false;
            return;
        }
        // Its own copy, so other surfaces sharing the material do not flip along.
        _myRenderer.Material = _myRenderer.Material.Clone();
    }

    protected override void Update()
    {
        if (_myRenderer is null) return;
        var index = FrameAt(Runtime.Time.TimeSinceLevelLoad);
        if (index == _lastIndex) return;
        var (column, row) = Cell(index);
        _myRenderer.Material.TextureOffset = new Vector2(column * _size.X, 1f - _size.Y - row * _size.Y);
        _myRenderer.Material.TextureScale = _size;
        _lastIndex = index;
    }

    public int FrameAt(double secondsSinceLoad) => (int)(secondsSinceLoad * _fps) % (_uvTieX * _uvTieY);

    public (int Column, int Row) Cell(int index) => (index % _uvTieX, index / _uvTieX);
}
