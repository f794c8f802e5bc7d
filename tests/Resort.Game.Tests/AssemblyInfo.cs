[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: SdkLogCapture.CaptureSdkLogAtEveryLevel]
