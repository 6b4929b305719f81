using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

/// <summary>
/// A block of the dig field. Drill hits wear its density down and show its cracks in stages; at 0 it breaks:
/// its coin leaves it (a coin block's coin flies to the wallet), debris in its colour bursts, the screen shakes
/// where vibration is on, and the block goes at the end of the frame. A broken block ignores further hits.
/// </summary>
/// <remarks>
/// Each block owns two materials, copied at creation: its crack material (last slot of its renderer), whose
/// picture changes with the stage, and a copy of its first material, which colours its debris. The other
/// slots stay shared with every block of its kind.
/// </remarks>
public sealed class SingleDigBlock : Component
{
    [Required] internal BlocksContainer _blocksContrainer = null!;
    internal DigBlockType _blockType;

    /// <summary>Crack pictures from least to most worn; at least one.</summary>
    internal Texture[] _breakTextures = [];

    [Required] internal MeshRenderer _renderer = null!;
    internal float _startBlockDensity;
    [Required] internal SingleCoin _coin = null!;

    private Material? _cloneMaterial;
    private List<Material> _cloneMaterials = new();
    private Material? _originalMaterial;
    private int _crackMaterialNum;
    private float _blockDensity;
    private bool _broken;

    public DigBlockType BlockType => _blockType;
    public float Density => _blockDensity;
    public bool IsBroken => _broken;
    public SingleCoin Coin => _coin;

    /// <summary>This block's own crack material; its "_BaseMap" shows the current crack stage.</summary>
    public Material? CrackMaterial => _cloneMaterial;

    /// <summary>This block's own copy of its first material, the colour of its debris.</summary>
    public Material? OriginalMaterial => _originalMaterial;

    protected override void OnCopied() => _cloneMaterials = new List<Material>();

    protected override void OnCreate()
    {
        var renderer = _renderer;
        if (_breakTextures.Length == 0)
            throw new InvalidOperationException($"{nameof(SingleDigBlock)} on '{Object.Name}' needs at least one crack picture in {nameof(_breakTextures)}.");
        if (renderer.SharedMaterials.Count == 0)
            throw new InvalidOperationException($"{nameof(SingleDigBlock)} on '{Object.Name}' needs a renderer with at least one material.");

        var parameters = _blocksContrainer.GetBlockParameters(_blockType);
        _startBlockDensity = parameters.Density;
        _blockDensity = parameters.Density;

        _originalMaterial = renderer.SharedMaterials[0].Copy();
        _cloneMaterials.Clear();
        _cloneMaterials.AddRange(renderer.SharedMaterials);
        _crackMaterialNum = _cloneMaterials.Count - 1;
        _cloneMaterial = _cloneMaterials[_crackMaterialNum].Copy();
        _cloneMaterials[_crackMaterialNum] = _cloneMaterial;
        renderer.SharedMaterials = _cloneMaterials;
    }

    /// <summary>One drill hit that takes <paramref name="power"/> density.</summary>
    public void HurtBlock(float power)
    {
        if (_broken || IsRemoved) return;
        _blockDensity -= power;
        if (_blockDensity <= 0f)
        {
            Break();
            return;
        }
        var worn = (_startBlockDensity - _blockDensity) / _startBlockDensity;
        // A tiny remainder can round the stage up to the number of pictures: the last picture is the limit.
        var stage = Math.Clamp((int)(worn * _breakTextures.Length), 0, _breakTextures.Length - 1);
        _cloneMaterial!.SetTexture(Material.BaseMap, _breakTextures[stage]);
    }

    private void Break()
    {
        _broken = true;
        var coin = _coin;
        coin.Object.SetParent(null);
        if (_blockType == DigBlockType.CoinBlock) Scene.Singleton<EffectManager>()?.StartMoveCoin(coin);
        ObjectPool.PlayParticles(Scene, Object.Position, _originalMaterial!);
        Runtime.Haptics.Vibrate();
        GameSounds.Play(Runtime, GameSound.BlockBreak);
        // Out of the way from the next physics step on, not only at the end of the frame: a slow frame runs
        // several steps, and a machine must not be held up by a block that is already broken.
        if (Find<Collider>() is { } collider) collider.Enabled = false;
        Object.Remove();
    }

    /// <summary>Applies the block's kind from the catalogue while a level is laid out: coin, density, look.</summary>
    public void ChangeBlockParams()
    {
        var parameters = _blocksContrainer.GetBlockParameters(_blockType);
        _coin.Object.SetActive(_blockType == DigBlockType.CoinBlock);
        _startBlockDensity = parameters.Density;
        _renderer.SharedMaterials = new List<Material>(parameters.BlockMaterials);
        _renderer.Mesh = parameters.BlockMesh;
    }
}
