Engine.Bench.KeyValueWriteBench.Run();
Engine.Bench.FrameStepBench.Run();
return 0;
