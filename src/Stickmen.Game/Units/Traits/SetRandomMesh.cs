namespace Stickmen.Game;

/// <summary>Gives a mesh holder one mesh drawn from a set when it appears.</summary>
public class SetRandomMesh : Behaviour
{
    public MeshRenderer? _meshFilter;
    public Mesh[] _meshes = [];

    protected override void Start()
    {
        if (!_meshFilter || _meshes.Length == 0) return;
        _meshFilter!.mesh = _meshes[Random.Range(0, _meshes.Length)];
    }
}
