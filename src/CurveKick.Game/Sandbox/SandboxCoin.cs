using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// A spinning gold coin with a trigger volume. The ball passing through it pays
/// <see cref="addedCoinsCount"/> into the wallet (when the scene has its services) and hides it
/// until <see cref="Respawn"/>.
/// </summary>
public sealed class SandboxCoin : Component
{
    public int addedCoinsCount = 1;
    /// <summary>The spinning disc, hidden while collected.</summary>
    public Transform? disc;
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float spinSpeed = 180f;
    /// <summary>Played where the coin was collected; optional.</summary>
    public Actors.EffectHandler? collectEffect;

    private bool isCoinsCollected;

    public event Action<SandboxCoin>? OnCoinsCollected;

    public bool IsCoinsCollected => isCoinsCollected;

    protected override void Update()
    {
        if (disc != null && !isCoinsCollected)
            disc.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(Time.Time * spinSpeed % 360.0) * MathUtil.Deg2Rad);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCoinsCollected || other.GetComponent<BallPhysics>() == null) return;
        isCoinsCollected = true;
        if (disc != null) disc.GameObject.SetActive(false);
        if (ServiceLocator.HasInstance) ServiceLocator.Instance.Get<IUserProfileModel>().UpdateWallet<CoinCurrency>(addedCoinsCount);
        if (collectEffect != null) collectEffect.PlayEffect(0f);
        OnCoinsCollected?.Invoke(this);
    }

    /// <summary>Shows the coin again, ready to be collected.</summary>
    public void Respawn()
    {
        isCoinsCollected = false;
        if (disc != null) disc.GameObject.SetActive(true);
    }
}
