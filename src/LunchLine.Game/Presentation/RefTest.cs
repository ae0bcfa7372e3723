using System.Reflection;
using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;
using Microsoft.Extensions.Logging;

namespace LunchLine.Game.Presentation;

/// <summary>Diagnostics: logs every value of <see cref="UserDatas"/> by name when it starts.</summary>
public sealed class RefTest : Component
{
    protected override void OnStart()
    {
        var log = Engine.Log(nameof(RefTest));
        foreach (var field in typeof(UserDatas).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            log.LogInformation("{Name}", field.Name);
            log.LogInformation("{Value}", field.GetValue(null));
        }
    }
}
