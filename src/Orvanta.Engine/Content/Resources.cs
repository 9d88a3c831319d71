using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Content;

/// <summary>Shipped assets of the running world.</summary>
public static class Resources
{
    public static T? Load<T>(string path)
        where T : class => World.Require().Resources.Load<T>(path);
}
