using System.Globalization;

namespace Slashline.TestSupport;

/// <summary>The processes a test or a benchmark started, found through /proc (Linux).</summary>
public static class ProcessTree
{
    /// <summary>
    /// The id of the game's own process under <paramref name="root"/>: itself, or the first descendant
    /// (breadth first) whose command line runs <paramref name="program"/>, the shell and xvfb-run that
    /// started it apart. Null when there is none (it has ended, or has not started yet).
    /// </summary>
    public static int? Find(int root, string program = "Slashline.dll")
    {
        var queue = new Queue<int>([root]);
        while (queue.Count > 0)
        {
            int pid = queue.Dequeue();
            string cmdline;
            try
            {
                cmdline = File.ReadAllText($"/proc/{pid}/cmdline");
            }
            catch (IOException)
            {
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }
            string first = cmdline.Split('\0')[0];
            bool starter = first.EndsWith("sh", StringComparison.Ordinal) || cmdline.Contains("xvfb-run", StringComparison.Ordinal);
            if (!starter && cmdline.Contains(program, StringComparison.Ordinal)) return pid;
            string[] tasks;
            try
            {
                tasks = Directory.GetDirectories($"/proc/{pid}/task");
            }
            catch (IOException)
            {
                continue;
            }
            foreach (var task in tasks)
            {
                var children = Path.Combine(task, "children");
                string list;
                try
                {
                    list = File.Exists(children) ? File.ReadAllText(children) : "";
                }
                catch (IOException)
                {
                    continue;
                }
                foreach (var c in list.Split(' ', StringSplitOptions.RemoveEmptyEntries)) queue.Enqueue(int.Parse(c, CultureInfo.InvariantCulture));
            }
        }
        return null;
    }
}
