using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Net;

/// <summary>The HTTP service of a World and the options it is built with.</summary>
public static class WorldHttp
{
    extension(World world)
    {
        public HttpService Http => world.Singleton(static w => new HttpService(w.Options.Http, w.Files));
    }

    extension(WorldOptions options)
    {
        /// <summary>Timeouts and limits of the World's HTTP service; the defaults when unset.</summary>
        public HttpOptions Http
        {
            get => options.Part<HttpOptions>() ?? new HttpOptions();
            set => options.SetPart(value);
        }
    }
}
