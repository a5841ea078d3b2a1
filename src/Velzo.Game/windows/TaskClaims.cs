using TarnwickNetServices;
using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>The reward claim of a task row's button, shared by the activity and gift windows.</summary>
public static class TaskClaims
{
    /// <summary>
    /// Claims the task held in the tapped button's data behind the wait indicator. On an answer with
    /// data, <paramref name="granted"/> gets the task's row (null when the table has none).
    /// </summary>
    public static void Claim(UiEventContext context, Action<Table.TableTasks?> granted)
    {
        if (context?.Sender?.UserData is not uint id)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetRewardTaskAsync(id, (ok, _, data) =>
        {
            root.CloseModalWait();
            if (!ok || data == null)
            {
                return;
            }

            granted(Table.DataCache.GetTableData<Table.TableTasks>(r => r.TaskID == id));
        });
    }
}
