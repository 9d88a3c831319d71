using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Hosting;

/// <summary>Calls one behaviour's hook; a hook that throws is reported and the frame goes on.</summary>
internal sealed class HookCaller(Action<Behaviour, Exception> reportFailure)
{
    public void Call(Behaviour behaviour, Action<Behaviour> hook)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception ex)
        {
            reportFailure(behaviour, ex);
        }
    }

    public void Call<T>(Behaviour behaviour, T argument, Action<Behaviour, T> hook)
    {
        try
        {
            hook(behaviour, argument);
        }
        catch (Exception ex)
        {
            reportFailure(behaviour, ex);
        }
    }
}
