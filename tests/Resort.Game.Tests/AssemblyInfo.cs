[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: SdkLogCapture.CaptureSdkLogAtEveryLevel]
[assembly: TestFramework(TestSupport.Runner.EngineTestFramework.TypeName, TestSupport.Runner.EngineTestFramework.AssemblyName)]
