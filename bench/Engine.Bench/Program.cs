Engine.Bench.KeyValueWriteBench.Run();
Engine.Bench.FrameStepBench.Run();
Engine.Bench.BehaviourFrameBench.Run();
Engine.Bench.UIFrameBench.Run();
Engine.Bench.WindowedFrameBench.Run();
return 0;
