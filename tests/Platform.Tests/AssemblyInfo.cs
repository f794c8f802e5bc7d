[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework(TestSupport.Runner.EngineTestFramework.TypeName, TestSupport.Runner.EngineTestFramework.AssemblyName)]
