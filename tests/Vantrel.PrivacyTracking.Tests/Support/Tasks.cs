namespace Vantrel.Tests.Support;

/// <summary>Results of tasks the stepped engine has already completed; a task still running fails the test.</summary>
internal static class Tasks
{
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "The task has not completed.");
        return task.GetAwaiter().GetResult();
    }
}
