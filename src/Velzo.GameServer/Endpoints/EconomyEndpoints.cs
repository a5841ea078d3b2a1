/*
 * Registers a fixed list of paths that have no handler here and answer each call with the
 * not-allowed refusal. Map walks Paths once, so adding or removing an entry in the list is all it
 * takes to change what is refused.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>The side economies' paths: routed and token-checked, refused as not allowed until they are built.</summary>
public static class EconomyEndpoints
{
    public static readonly IReadOnlyList<string> Paths =
    [
        "/api/afk/draw",
        "/api/afk/fast/draw",
        "/api/weapon/upgrade",
        "/api/weapon/autoUpgrade",
        "/api/weapon/combination",
        "/api/weapon/dismantling",
        "/api/weapon/upgradeBack",
        "/api/box/open",
        "/api/equip/upgrade",
        "/api/equip/advance",
        "/api/car/upgrade",
        "/api/task/draw",
        "/api/medal/draw",
        "/api/medal/upgrade/cost",
        "/api/festival/draw",
        "/api/festival/detail",
        "/api/pay/charge/shelf/list",
        "/api/pay/charge/gateway",
        "/api/pointLevel/bonus/draw",
        "/api/level/reward/list",
        "/api/level/reward/draw",
    ];

    public static void Map(IEndpointRouteBuilder routes)
    {
        foreach (var path in Paths)
        {
            // The anonymous flag is left out, unlike for the social login, which passes it as
            // true.
            routes.Refuse(path, Codes.NotAllowed);
        }
    }
}
