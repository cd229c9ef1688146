/*
 * Resets the advert, settings, notification and back-key services; the audio manager only loses
 * its static instance reference here.
 */
using Vessaro.Services;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetServices()
    {
        VideoAdService.ResetForTests();
        VideoAdStandIn.Reset();
        ServiceSettings.UseForTests(null);
        TimeNotificatorTool.ResetForTests();
        AndroidKey.ResetForTests();
        AudioManager.instance = null;
    }
}
