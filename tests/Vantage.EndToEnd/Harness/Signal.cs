using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vantage.EndToEnd.Harness;

/// <summary>Asks a process to end as a desktop would (SIGTERM), so it can clean up after itself.</summary>
static class Signal
{
    public static void Terminate(Process process) => _ = Kill(process.Id, 15);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
