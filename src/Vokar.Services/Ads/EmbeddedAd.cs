namespace Vokar.Services.Ads;

/// <summary>
/// The load cycle every embedded ad shares: a request is answered on a worker thread after the network's
/// delay, filled or not; an ad destroyed meanwhile hears nothing.
/// </summary>
public abstract class EmbeddedAd
{
    private int loadedFlag;
    private int destroyedFlag;

    protected EmbeddedAd(EmbeddedAdNetwork network, string kind, string unitId)
    {
        this.network = network;
        this.kind = kind;
        this.unitId = unitId;
    }

    protected EmbeddedAdNetwork network { get; }
    public string kind { get; }
    public string unitId { get; }

    public bool isDestroyed => Volatile.Read(ref destroyedFlag) == 1;

    public bool IsLoaded() => Volatile.Read(ref loadedFlag) == 1 && !isDestroyed;

    public event Action<string>? FailedToLoad;

    public void Load(AdRequest request)
    {
        network.Record(new AdLoadRecord(kind, unitId, request));
        Volatile.Write(ref loadedFlag, 0);
        network.Answer(this, error =>
        {
            if (isDestroyed) return;
            if (error == null)
            {
                Volatile.Write(ref loadedFlag, 1);
                OnLoaded();
            }
            else
            {
                FailedToLoad?.Invoke(error);
            }
        });
    }

    public virtual void Destroy() => Volatile.Write(ref destroyedFlag, 1);

    /// <summary>Takes the loaded ad for one show; false when none is loaded.</summary>
    protected bool Consume() => !isDestroyed && Interlocked.Exchange(ref loadedFlag, 0) == 1;

    protected virtual void OnLoaded() { }

    protected AdPlacement Placement(AdSize size = default, AdPosition position = AdPosition.Bottom) =>
        new(unitId, network.IsTestUnit(unitId), size, position);
}
