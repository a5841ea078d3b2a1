namespace Velzo.Engine.Tasks;

/// <summary>Something a task or routine can wait on: a load handle, a request, another routine.</summary>
public interface IYieldDone
{
    bool IsDone { get; }
}

/// <summary>A waitable that also reports how far along it is, from 0 to 1.</summary>
public interface IYieldProgress : IYieldDone
{
    float PercentComplete { get; }
}
