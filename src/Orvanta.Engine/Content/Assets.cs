using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Content;

/// <summary>Shipped assets of the running world.</summary>
public static class Assets
{
    public static T? Load<T>(string path)
        where T : class => Runtime.Require().Assets.Load<T>(path);
}
