using Juyi.Platform;

/// <summary>
/// Stand-in for the advertising SDK's application object until adverts are built in: it is created at startup and
/// told "init_ad" once the home screen is ready, as the real one will be; asked for an advert, it says in the debug
/// log that none is available and grants nothing.
/// </summary>
public class 广告平台 : Component
{
    public bool 已初始化;

    public string init_ad()
    {
        已初始化 = true;
        Engine.Current.Log.Info("advert platform: init_ad (stand-in: no adverts in this build)");
        return "";
    }

    public void 播放广告(int 奖励类型) =>
        Engine.Current.Log.Info($"advert platform: no advert for reward type {奖励类型} (stand-in)");
}
